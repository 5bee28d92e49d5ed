using System.Diagnostics.CodeAnalysis;

// Field names fixed by the documented contract keep their spelling; the naming rules skip exactly these.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.EdgeCollider._two", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.EdgeColliderUtility._two", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.Id._id", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.SQuaternion._half", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.SQuaternion._two", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.SRigidbody._forceStop", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.SRigidbody._half", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.SRigidbody._twoFifths", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.SRigidbody._yRollF", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.SRigidbody._yStop", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.SWorld._edgeMaxK", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.SWorld._edgeMinK", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.SWorld._gearK", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.SWorld._two", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.SWorld.lastUpateTime", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Billiard.SimplePhysics.Base.SWorld.lockObj", Justification = "documented name")]
