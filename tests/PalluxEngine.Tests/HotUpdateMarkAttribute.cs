namespace PalluxEngine.Tests;

/// <summary>An assembly attribute that fixture images carry or leave off.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class HotUpdateMarkAttribute : Attribute;
