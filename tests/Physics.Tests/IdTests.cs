/*
 * Checks that Id.Create hands out consecutive values, that the comparison operators follow them
 * and that ToString prints the plain number.
 */
using System.Globalization;
using Billiard.SimplePhysics.Base;

namespace Billiard.SimplePhysics.Tests;

[CollectionDefinition(nameof(IdCounter), DisableParallelization = true)]
public class IdCounter;

// The counter is process-wide and takes no lock, so these run alone.
[Collection(nameof(IdCounter))]
public class IdTests
{
    [Fact]
    public void IdentifiersCountUpInCreationOrder()
    {
        Id first = Id.Create();
        Id second = Id.Create();
        Id third = Id.Create();
        // Compares neighbours and not fixed numbers, because other tests may already have advanced
        // the shared counter.
        Assert.Equal(first.Value + 1, second.Value);
        Assert.Equal(second.Value + 1, third.Value);
        Assert.True(first < second);
        Assert.True(third > second);
        Assert.False(second < first);
        Assert.Equal(third.Value.ToString(CultureInfo.InvariantCulture), third.ToString());
    }
}
