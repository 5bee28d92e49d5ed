namespace Halden.Game.Scene;

/// <summary>How much of the predicted shot the aim graphic draws.</summary>
public enum AimGuide
{
    /// <summary>The cue ball's path, the ghost ball at first contact and the struck ball's line.</summary>
    FullPath,

    /// <summary>The cue ball's path to its first contact and the ghost ball there.</summary>
    FirstContact,

    /// <summary>Only the cue stick.</summary>
    Off,
}
