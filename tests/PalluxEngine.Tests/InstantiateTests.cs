/*
 * Checks World.Instantiate on a component and on a whole object. The first test fills a Row with
 * one field of each interesting kind and compares the copy field by field. The second uses Probe's
 * shared Journal to follow when the callbacks of a copied inactive object run.
 */
using PalluxEngine.Scene;
using PalluxEngine.Timing;

namespace PalluxEngine.Tests;

public class InstantiateTests : EngineTest
{
    private sealed class Row : SceneComponent
    {
        public string Caption = "";
        public Color Tint;
        public SceneObject? Label;
        public SceneObject? Outside;
        public List<int> Buffer = [];
        public Action? Clicked;
        [NotCopied] public bool Cached;
        /// <summary>
        /// Starts at -1 so that a skipped OnCreate can be told from one that ran without a label
        /// (0) or with one (1).
        /// </summary>
        public int CreatedWithLabel = -1;

        public override void OnCreate() => CreatedWithLabel = Label is null ? 0 : 1;
    }

    [Fact]
    public void ACopyHasTheTreeAndSettingsButNoSharedState()
    {
        var outside = new SceneObject("outside");
        var sample = new SceneObject("sample") { LocalPosition = new(1, 2, 3) };
        var label = new SceneObject("Text", sample);
        label.Activate(false);
        sample.LayerName = "UI";
        var row = sample.Add<Row>();
        row.Caption = "hello";
        row.Tint = Color.Red;
        row.Label = label;
        row.Outside = outside;
        row.Buffer.Add(1);
        row.Clicked = () => { };
        row.Cached = true;
        var parent = new SceneObject("grid");

        // Passing a component copies its whole object and returns the matching component of the
        // copy.
        Row copy = World.Instantiate(row, parent);

        SceneObject obj = copy.Owner;
        Assert.Same(parent, obj.Parent);
        Assert.Equal("sample", obj.Name);
        Assert.Equal(Layers.UI, obj.Layer);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), obj.LocalPosition);
        Assert.Equal("hello", copy.Caption);
        Assert.Equal(Color.Red, copy.Tint);
        // A reference to an object inside the copied tree is redirected to its counterpart in the
        // copy, whereas a reference to an object outside the tree, as with Outside below, keeps
        // its target.
        Assert.Same(obj.FindChild("Text"), copy.Label);
        Assert.False(copy.Label!.ActiveSelf);
        Assert.Same(outside, copy.Outside);
        // The sample's list holds one item. The copy's list is empty, so the two can't be sharing
        // it.
        Assert.Empty(copy.Buffer);
        Assert.Null(copy.Clicked);
        Assert.False(copy.Cached);
        // The sample's own OnCreate ran before its label was set and stored 0. A 1 here shows that
        // the copy's fields were filled in before its OnCreate ran.
        Assert.Equal(1, copy.CreatedWithLabel);
        Assert.True(copy.IsActiveAndEnabled);
    }

    [Fact]
    public void CopiesOfAnInactiveTemplateStayInactiveAndStartWhenActivated()
    {
        var template = new SceneObject("item");
        template.Add<Probe>();
        template.Activate(false);
        // Drops what setting up the template recorded, leaving only the copy's entries to compare.
        Probe.Journal.Clear();

        SceneObject copy = World.Instantiate(template);
        Assert.Equal(["item:Create"], Probe.Journal);
        // A frame passes without new entries: an inactive copy is created but gets no activation
        // or frame callbacks until it is activated.
        PlayerLoop.Step(0.1f);
        Assert.Equal(["item:Create"], Probe.Journal);

        copy.Activate(true);
        PlayerLoop.Step(0.1f);
        Assert.Equal(["item:Create", "item:Activated", "item:FirstFrame", "item:Frame", "item:LateFrame"], Probe.Journal);
    }
}
