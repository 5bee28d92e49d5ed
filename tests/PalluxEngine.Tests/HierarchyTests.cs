/*
 * Builds small object trees and checks what the scene reports about them: sibling order,
 * parenting, searches, component lookup, layers and composed transforms. Each test creates its
 * objects with constructors that register them in the ambient World, so creation order is part of
 * the setup. The nested Marked, Other and IMarker types are empty and serve only as search
 * targets.
 */
using PalluxEngine.Scene;

namespace PalluxEngine.Tests;

public class HierarchyTests : EngineTest
{
    private interface IMarker;

    private sealed class Marked : SceneComponent, IMarker;

    private sealed class Other : SceneComponent;

    [Fact]
    public void ChildrenKeepOrderAndSiblingIndexMovesThem()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", root);
        var c = new SceneObject("c", root);

        Assert.Equal([a, b, c], root.Children);
        Assert.Equal(2, c.SiblingIndex);
        c.SiblingIndex = 0;
        Assert.Equal([c, a, b], root.Children);
        // An index past the end means the last place: 99 takes a behind b, and [c, a, b] becomes
        // [c, b, a].
        a.SiblingIndex = 99;
        Assert.Equal([c, b, a], root.Children);
        Assert.Same(root, b.Parent);
        Assert.Same(root, b.Root);

        // Moving b under a takes it out of root's own list, so the path "a/b" finds it and the
        // bare name "b" no longer does.
        b.SetParent(a);
        Assert.Equal([c, a], root.Children);
        Assert.Same(b, root.FindChild("a/b"));
        Assert.Null(root.FindChild("b"));
        // The chain is now root, a, b. Putting root under b would close a loop, and the call must
        // throw instead.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));
    }

    [Fact]
    public void RootOrderFollowsCreationAndSiblingIndex()
    {
        var x = new SceneObject("x");
        var y = new SceneObject("y");
        y.SiblingIndex = 0;
        Assert.Equal([y, x], World.Roots);
    }

    [Fact]
    public void SearchesSkipInactiveObjectsUnlessAsked()
    {
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden", root);
        var deep = new SceneObject("deep", hidden);
        var marked = deep.Add<Marked>();
        // Only the middle object is switched off. The object deep stays active itself but has an
        // inactive ancestor, which is enough to hide it from the default searches.
        hidden.Activate(false);

        Assert.Null(root.FindInChildren<Marked>());
        Assert.Same(marked, root.FindInChildren<Marked>(includeInactive: true));
        Assert.Same(marked, root.FindInChildren<IMarker>(includeInactive: true));
        Assert.Null(World.FindFirst<Marked>());
        Assert.Same(marked, World.FindFirst<Marked>(includeInactive: true));
        Assert.Null(World.FindObject("deep"));

        hidden.Activate(true);
        Assert.Same(marked, World.FindFirst<Marked>());
        Assert.Same(deep, World.FindObject("deep"));
        Assert.Null(World.FindFirst<Other>());
    }

    [Fact]
    public void FindFirstReturnsTheEarliestInRootThenDepthFirstOrder()
    {
        // The child of the first root must come before the second root, so a search that visited
        // the roots first and their children later would fail here.
        var first = new SceneObject("first");
        var inner = new SceneObject("inner", first).Add<Marked>();
        var second = new SceneObject("second").Add<Marked>();

        Assert.Same(inner, World.FindFirst<Marked>());
        var all = new List<Marked>();
        World.FindAll(all);
        Assert.Equal([inner, second], all);
    }

    [Fact]
    public void ComponentsAreFoundByClassOrInterface()
    {
        var obj = new SceneObject("o");
        var marked = obj.Add<Marked>();
        var other = (Other)obj.Add(typeof(Other));

        Assert.Same(marked, obj.Get<IMarker>());
        Assert.Same(other, marked.Get<Other>());
        Assert.True(obj.TryGet<Other>(out _));
        var all = new List<SceneComponent>();
        obj.GetAll(all);
        Assert.Equal([marked, other], all);
        // The Type overload can't be checked by the compiler, so a type that is no component has
        // to be refused at run time.
        Assert.Throws<ArgumentException>(() => obj.Add(typeof(string)));
    }

    [Fact]
    public void LayersMapNamesAndIndices()
    {
        var obj = new SceneObject("o");
        Assert.Equal("Default", obj.LayerName);
        obj.LayerName = "UI";
        Assert.Equal(Layers.IndexOf("UI"), obj.Layer);

        Layers.Define(9, "Table");
        obj.LayerName = "Table";
        Assert.Equal(9, obj.Layer);
        Assert.Equal("Table", Layers.NameOf(9));
        // Lookups of unknown layers don't throw: a missing name gives -1 and an unnamed index
        // gives an empty string. Assigning an unknown LayerName does throw.
        Assert.Equal(-1, Layers.IndexOf("Nope"));
        Assert.Equal("", Layers.NameOf(40));
        Assert.Throws<ArgumentException>(() => obj.LayerName = "Nope");
    }

    [Fact]
    public void WorldMatrixComposesParentTransforms()
    {
        var parent = new SceneObject("p") { LocalPosition = new(10, 0, 0), LocalScale = new(2, 2, 2) };
        var child = new SceneObject("c", parent) { LocalPosition = new(1, 1, 0) };
        // The parent's scale applies to the child's offset before the parent's position is added:
        // 10 + 2 * 1 = 12 and 0 + 2 * 1 = 2.
        Assert.Equal(new System.Numerics.Vector3(12, 2, 0), child.WorldPosition);
    }
}
