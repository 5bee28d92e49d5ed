namespace PalluxEngine.Scene;

/// <summary>Keeps a component field out of <see cref="World.Instantiate(SceneObject, SceneObject?)"/> copies (caches, dirty flags).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
