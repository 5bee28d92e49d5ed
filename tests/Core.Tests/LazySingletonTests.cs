/*
 * Checks that LazySingleton<T> builds its object on the first Instance access, returns that object
 * afterwards, and keeps a separate one per closed type.
 */
namespace Halden.Core.Tests;

public class LazySingletonTests
{
    private sealed class Manager : LazySingleton<Manager>
    {
        public static int Constructed;

        public Manager() => Constructed++;
    }

    private sealed class OtherManager : LazySingleton<OtherManager>
    {
    }

    [Fact]
    public void CreatesOnFirstAccessAndKeepsOneObjectPerClosedType()
    {
        // Reading the static counter touches Manager without building it, which shows that
        // creation waits for Instance.
        Assert.Equal(0, Manager.Constructed);
        var first = Manager.Instance;
        Assert.Equal(1, Manager.Constructed);
        Assert.Same(first, Manager.Instance);
        Assert.Equal(1, Manager.Constructed);
        Assert.NotSame(first, (object)OtherManager.Instance);
    }
}
