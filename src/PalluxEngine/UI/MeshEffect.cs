using PalluxEngine.Scene;

namespace PalluxEngine.UI;

/// <summary>
/// Base of mesh effects: a component on a graphic's object whose <see cref="ModifyMesh"/> runs at every rebuild
/// of that graphic, in component order, while the effect is active and enabled. Switching it on or off, or
/// destroying it, requests a rebuild.
/// </summary>
public abstract class MeshEffect : SceneComponent, IMeshEffect
{
    /// <summary>The graphic on the same object, if any.</summary>
    public Graphic? Graphic => Owner.Get<Graphic>();

    public abstract void ModifyMesh(MeshBuilder mesh);

    public override void OnActivated() => Graphic?.SetVerticesDirty();

    public override void OnDeactivated() => Graphic?.SetVerticesDirty();

    public override void OnDestroy() => Graphic?.SetVerticesDirty();
}
