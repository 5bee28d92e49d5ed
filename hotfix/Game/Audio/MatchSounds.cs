using Halden.Game.Rules;
using Halden.Game.Shots;
using Halden.Game.Table;
using PalluxEngine.Scene;

namespace Halden.Game.Audio;

/// <summary>
/// The sounds of a match: the strike (by power), ball on ball and cushion (by the speed the contact left),
/// the pocket drop, and a foul or win cue at the verdict. A frame's contacts come out once, at the end of the
/// frame, each sound at its loudest in that frame, so the break's dozens of contacts are one click a frame.
/// </summary>
public sealed class MatchSounds : SceneComponent, ITableContacts
{
    /// <summary>A contact leaving at this speed (decimetres per second) or faster sounds at full level.</summary>
    public const float FullSpeed = 25f;

    /// <summary>Quieter contacts are not heard.</summary>
    public const float Threshold = 0.03f;

    public const float PocketLevel = 0.9f;

    private readonly float[] _levels = new float[Enum.GetValues<GameSound>().Length];
    private Match? _match;

    public GameAudio Audio { get; set; } = GameAudio.Shared;

    /// <summary>Listens to <paramref name="match"/> (and stops listening to the one before).</summary>
    public void Attach(Match match)
    {
        if (_match is not null)
        {
            _match.Struck -= OnStruck;
            _match.Judged -= OnJudged;
            if (ReferenceEquals(_match.Table.Contacts, this)) _match.Table.Contacts = null;
        }

        _match = match;
        match.Struck += OnStruck;
        match.Judged += OnJudged;
        match.Table.Contacts = this;
        Array.Clear(_levels);
    }

    public void BallsMet(int a, int b, float speed) => Note(GameSound.BallHit, speed / FullSpeed);

    public void CushionHit(int ball, float speed) => Note(GameSound.Cushion, speed / FullSpeed);

    public void Pocketed(int ball, int pocket) => Note(GameSound.Pocket, PocketLevel);

    public override void OnLateFrame()
    {
        for (int i = 0; i < _levels.Length; i++)
        {
            if (_levels[i] < Threshold) continue;
            Audio.Play((GameSound)i, _levels[i]);
            _levels[i] = 0f;
        }
    }

    public override void OnDestroy()
    {
        if (_match is null) return;
        _match.Struck -= OnStruck;
        _match.Judged -= OnJudged;
        if (ReferenceEquals(_match.Table.Contacts, this)) _match.Table.Contacts = null;
        _match = null;
    }

    private void OnStruck(Shot shot)
    {
        float power = (float)shot.Impulse.Magnitude() / (float)TableWorld.MaxImpulse;
        Note(GameSound.Strike, power);
    }

    private void OnJudged(Ruling ruling)
    {
        if (ruling.After.Winner is not null) Note(GameSound.Win, 1f);
        else if (ruling.Foul != Foul.None) Note(GameSound.Foul, 1f);
    }

    private void Note(GameSound sound, float level)
    {
        level = Math.Clamp(level, 0f, 1f);
        if (level > _levels[(int)sound]) _levels[(int)sound] = level;
    }
}
