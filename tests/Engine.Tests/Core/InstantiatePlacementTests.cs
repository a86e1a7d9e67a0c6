/*
 * Checks that a copy made with a position already stands there when its own callbacks run. A probe
 * component stores the position seen in Awake and OnEnable, and trigger zones record where the
 * copy's body makes contact. The second test does the same for an inactive template, whose copy
 * wakes later.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Physics;

namespace Engine.Tests.Core;

// Spawners and pools place a copy as they make it; the copy's own set-up must already see that place.
public sealed class InstantiatePlacementTests : PhysicsFixture
{
    private sealed class PlacementProbe : Component
    {
        /// <summary>
        /// Stored during the callbacks, because reading the position after Instantiate would hide a
        /// copy that was moved into place too late.
        /// </summary>
        public Vector3 AtAwake, AtEnable;
        protected override void Awake() => AtAwake = Transform.Position;
        protected override void OnEnable() => AtEnable = Transform.Position;
    }

    private static ContactRecorder Zone(string name, Vector3 at)
    {
        var zone = Box(name, at, new Vector3(2f, 2f, 2f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        return zone.AddComponent<ContactRecorder>();
    }

    [Fact]
    public void CopyWithPlacementAndParent_ReadsItsPlaceInAwakeAndOnEnable_AndItsBodyTouchesThere()
    {
        var parent = new GameObject("Spawner");
        parent.Transform.Position = new Vector3(1f, 0f, -2f);
        // This zone catches a body that enters physics at the origin before it is moved; the copy
        // must leave it without events.
        var atOrigin = Zone("AtOrigin", Vector3.Zero);
        var there = Zone("There", new Vector3(3f, 0f, 3f));

        var template = GameObject.CreateTemplate("Rival");
        template.AddComponent<SphereCollider>().Radius = 0.5f;
        // Kinematic, so gravity does not move the copy during the frame that is checked.
        template.AddComponent<Rigidbody>().IsKinematic = true;
        template.AddComponent<PlacementProbe>();

        // The position is in world space. Taken as local to the parent at (1, 0, -2), it would put
        // the copy at (4, 0, 1).
        var copy = EngineObject.Instantiate(template, new Vector3(3f, 0f, 3f), Quaternion.Identity, parent.Transform);
        var probe = copy.GetComponent<PlacementProbe>()!;
        Assert.Equal(new Vector3(3f, 0f, 3f), probe.AtAwake);
        Assert.Equal(new Vector3(3f, 0f, 3f), probe.AtEnable);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(copy.ActiveInHierarchy);

        Frames(1);
        Assert.Equal(new[] { "TriggerEnter:Rival" }, there.Events);
        Assert.Empty(atOrigin.Events);
    }

    [Fact]
    public void InactiveTemplate_CopyStaysInactive_AndWakesAtItsPlaceWhenActivated()
    {
        var template = GameObject.CreateTemplate("Pooled");
        template.SetActive(false);
        template.AddComponent<PlacementProbe>();

        var copy = EngineObject.Instantiate(template, new Vector3(3f, 0f, 3f), Quaternion.Identity);
        Assert.False(copy.ActiveSelf);
        // Awake has been held back until now, so the placement has to survive from Instantiate to
        // activation.
        copy.SetActive(true);
        Assert.Equal(new Vector3(3f, 0f, 3f), copy.GetComponent<PlacementProbe>()!.AtAwake);
    }
}
