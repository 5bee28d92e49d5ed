namespace Halden.Tests.Support;

/// <summary>How a <see cref="FixtureAssembly"/> type can be made.</summary>
public enum FixtureShape
{
    Concrete,
    Abstract,
    ThrowingConstructor,
}
