/*
 * Checks what Instantiate copies, what it shares and when the copy wakes. The Wiring component
 * holds references to objects inside and outside its template, plain data and a run-time field,
 * and the first test compares each with its counterpart in the copy. The others cover an inactive
 * template placed under a parent and the independence of a copy made from a live scene object.
 */
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class InstantiateTests : LoopFixture
{
    private sealed class Settings : DataAsset
    {
        public int Value;
    }

    /// <summary>
    /// Plain data held by a component: the copy gets its own Entry objects, and a component
    /// reference inside one is remapped like a direct field.
    /// </summary>
    [Serializable]
    public sealed class Entry
    {
        public Component? Target;
        public string Label = "";
    }

    private sealed class Wiring : Component
    {
        public Transform? Child;
        public Wiring? Sibling;
        public Settings? Asset;
        public GameObject? Outside;
        public List<Transform> Points = new();
        public Entry[] Entries = Array.Empty<Entry>();
        public Entry? Shared1;
        public Entry? Shared2;
        public float Speed = 1f;
        /// <summary>
        /// Left out of copying: the template is set to 99, yet the copy shows 7 from this
        /// initializer.
        /// </summary>
        [NonSerialized] public int RunTime = 7;
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void Copy_RemapsInnerReferences_SharesOuterOnes()
    {
        var asset = DataAsset.Create<Settings>("settings");
        var outside = new GameObject("outside");

        var template = GameObject.CreateTemplate("Rival");
        // The child is made as a template too, then attached under the root, so that both belong
        // to the hierarchy being copied.
        var child = GameObject.CreateTemplate("Hand");
        child.Transform.SetParent(template.Transform, false);
        var w = template.AddComponent<Wiring>();
        var cw = child.AddComponent<Wiring>();
        w.Child = child.Transform;
        w.Sibling = cw;
        w.Asset = asset;
        w.Outside = outside;
        w.Points.Add(child.Transform);
        w.Points.Add(outside.Transform);
        w.Entries = new[] { new Entry { Target = cw, Label = "hit" } };
        // One Entry sits in two fields. The copy must hold one new Entry in both, so copying has
        // to remember which objects it has already duplicated.
        w.Shared1 = w.Shared2 = new Entry { Label = "alias" };
        w.Speed = 4f;
        w.RunTime = 99;
        Assert.Equal(0, w.Awakes); // templates never run

        // Passing a component copies its whole object with the children and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(w);
        var copyChild = copy.Transform.GetChild(0);

        Assert.NotSame(w, copy);
        Assert.Equal("Rival", copy.Name);
        Assert.Same(copyChild, copy.Child);
        Assert.Same(copyChild.GetComponent<Wiring>(), copy.Sibling);
        Assert.Same(asset, copy.Asset);
        Assert.Same(outside, copy.Outside);
        Assert.NotSame(w.Points, copy.Points);
        // The list is new, and its elements are treated one by one: the inner transform is
        // remapped, the outer one kept.
        Assert.Equal(new[] { copyChild, outside.Transform }, copy.Points);
        Assert.NotSame(w.Entries[0], copy.Entries[0]);
        Assert.Same(copyChild.GetComponent<Wiring>(), copy.Entries[0].Target);
        Assert.Same(copy.Shared1, copy.Shared2);
        Assert.NotSame(w.Shared1, copy.Shared1);
        Assert.Equal(4f, copy.Speed);
        Assert.Equal(7, copy.RunTime);
        // The count starts from the template's 0 and Awake adds one. If the fields were copied
        // after Awake, 0 would overwrite it.
        Assert.Equal(1, copy.Awakes);
        Assert.True(copy.GameObject.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
        Assert.Same(w, template.GetComponent<Wiring>()); // the template is untouched
        Assert.Same(child.Transform, w.Child);
    }

    [Fact]
    public void InactiveTemplate_GivesInactiveCopy_PlacedWhereAsked()
    {
        var template = GameObject.CreateTemplate("Coin");
        template.AddComponent<Wiring>();
        template.SetActive(false);
        var parent = new GameObject("level").Transform;
        // The offset parent tells world from local placement: used as a local position, (1, 2, 3)
        // would end up at (6, 2, 3).
        parent.Position = new System.Numerics.Vector3(5, 0, 0);

        var copy = EngineObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, parent);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<Wiring>()!.Awakes);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(parent, copy.Transform.Parent);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Wiring>()!.Awakes);
    }

    [Fact]
    public void CopyOfSceneObject_IsIndependent()
    {
        var original = new GameObject("box");
        var w = original.AddComponent<Wiring>();
        var copy = EngineObject.Instantiate(original);
        copy.GetComponent<Wiring>()!.Speed = 9f;
        Assert.Equal(1f, w.Speed);
        EngineObject.Destroy(original);
        // Destroy takes effect at the end of a frame, so a step is needed before the original
        // counts as destroyed.
        Loop.Step();
        Assert.True(original.IsDestroyed);
        Assert.False(copy.IsDestroyed);
    }
}
