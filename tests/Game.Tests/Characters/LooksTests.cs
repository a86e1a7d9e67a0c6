/*
 * Exercises the components that change how things look: the character customizer, random tints,
 * scrolling materials, weighted look-at, billboards and random animation variants. Each test
 * builds a small scene in code and reads the result from the renderer, transform or animator
 * rather than from the component alone. The customizer tests share MakeDoll, whose materials carry
 * telling names, and act on it at once. The others set their fields first and then let the
 * fixture's loop run, because their effects appear as frames pass.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tweening;
using ShutterRush;
using Tinderbox.StateMachine;

namespace Game.Tests.Characters;

public sealed class LooksTests : LoopFixture
{
    /// <summary>
    /// Left steps down and right steps up, both modulo max: 0 of 3 going left gives 2, and 2 of 3
    /// going right gives 0. With a single choice the index stays at 0 either way.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true, 2)]
    [InlineData(2, 3, false, 0)]
    [InlineData(1, 3, true, 0)]
    [InlineData(0, 1, true, 0)]
    [InlineData(0, 1, false, 0)]
    public void Step_WrapsAtBothEnds(int index, int max, bool left, int expected) =>
        Assert.Equal(expected, CustomizableController.Step(index, max, left));

    /// <summary>
    /// The name holds family and variant, so "hair2" in an assertion says both which family was
    /// picked and which entry.
    /// </summary>
    private static Material[] Family(string name, int variants) =>
        Enumerable.Range(0, variants).Select(i => new Material($"{name}{i}")).ToArray();

    private sealed record Doll(CustomizableController C, SkinnedMeshRenderer[] Bodies, MeshRenderer Hair, SkinnedMeshRenderer Brows,
        Mesh[] HairTypes, MeshFilter HeadSlot, Mesh[] HeadAttachs);

    /// <summary>
    /// Builds the doll while its root is inactive and activates it last, so the controller is
    /// enabled with its fields already filled in. Callers can check its state straight away,
    /// without running a frame.
    /// </summary>
    private static Doll MakeDoll(bool randomized = false, bool listFirstBody = true)
    {
        var root = new GameObject("Doll");
        root.SetActive(false);
        var bodies = new SkinnedMeshRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            var b = new GameObject($"Body{i}");
            b.Transform.SetParent(root.Transform, false);
            bodies[i] = b.AddComponent<SkinnedMeshRenderer>();
            b.SetActive(i == 1); // the second body is the one shown at the start
        }
        var hair = new GameObject("Hair");
        hair.Transform.SetParent(root.Transform, false);
        hair.AddComponent<MeshFilter>();
        var hairR = hair.AddComponent<MeshRenderer>();
        var brows = new GameObject("Brows");
        brows.Transform.SetParent(root.Transform, false);
        var browsR = brows.AddComponent<SkinnedMeshRenderer>();
        var types = new[] { Mesh.CreateBox(), Mesh.CreateSphere() };
        var slot = new GameObject("Head slot");
        slot.Transform.SetParent(root.Transform, false);
        var slotMF = slot.AddComponent<MeshFilter>();
        var attachs = new[] { Mesh.CreateBox(), Mesh.CreateSphere(), Mesh.CreateCapsule() };
        var c = root.AddComponent<CustomizableController>();
        // Without listFirstBody the list holds bodies 0 and 2 and leaves out body 1, the one that
        // is active.
        c.Avatars = listFirstBody ? bodies.Select(b => b.Transform).ToList() : new List<Transform> { bodies[0].Transform, bodies[2].Transform };
        // Family 0 is skin and family 1 is hair. Both have three variants, so a variant index
        // stays valid when the family changes.
        c.materials = new[] { new customizableMat { variants = Family("skin", 3) }, new customizableMat { variants = Family("hair", 3) } };
        c.hairMR = hairR;
        c.eyebrowsSMR = browsR;
        c.hairTypes = types;
        c.headAttachMF = slotMF;
        c.headAttachs = attachs;
        c.isRandomized = randomized;
        root.SetActive(true);
        return new Doll(c, bodies, hairR, browsR, types, slotMF, attachs);
    }

    [Fact]
    public void Customizable_SwitchesApplyToTheRightRenderers()
    {
        var d = MakeDoll();
        // The starting index comes from the body that is active, not from the top of the list.
        Assert.Equal(1, d.C.CurrentAvatarIndex);

        d.C.SwitchVariant(false); // 0 → 1: the body wears skin variant 1, the hair is untouched
        Assert.Equal("skin1", d.Bodies[1].SharedMaterial!.Name);
        Assert.Null(d.Hair.SharedMaterial);
        d.C.SwitchVariant(true);
        d.C.SwitchVariant(true); // 1 → 0 → 2
        Assert.Equal("skin2", d.Bodies[1].SharedMaterial!.Name);

        // The hair family steps from 0 to 1 while the variant is still 2 from the steps above,
        // hence hair2: one variant index serves both skin and hair.
        d.C.SwitchHairMat(false); // family 1: hair and eyebrows both
        Assert.Equal(("hair2", "hair2"), (d.Hair.SharedMaterial!.Name, d.Brows.SharedMaterial!.Name));

        d.C.SwitchHairType(false);
        Assert.Same(d.HairTypes[1], d.Hair.GameObject.GetComponent<MeshFilter>()!.SharedMesh);

        d.C.SwitchAvatar(false); // body 2 shown, wearing the current skin; body 1 hidden
        Assert.Equal((false, true), (d.Bodies[1].GameObject.ActiveSelf, d.Bodies[2].GameObject.ActiveSelf));
        Assert.Equal("skin2", d.Bodies[2].SharedMaterial!.Name);
        Assert.Same(d.Bodies[2].Transform, d.C.CurrentAvatar);
    }

    [Fact]
    public void Customizable_SkinFamily_IsWhatTheBodyWears_AndWhatTheVariantStepsWithin()
    {
        var d = MakeDoll();
        d.C.SwitchSkinMat(false); // family 0 → 1, variant 0
        Assert.Equal("hair0", d.Bodies[1].SharedMaterial!.Name);
        d.C.SwitchVariant(true); // variant 0 → 2, still within family 1
        Assert.Equal("hair2", d.Bodies[1].SharedMaterial!.Name);
        d.C.SwitchSkinMat(true); // back to family 0, variant 2 kept
        Assert.Equal("skin2", d.Bodies[1].SharedMaterial!.Name);
        Assert.Null(d.Hair.SharedMaterial); // the skin never reaches the hair
        d.C.SwitchAvatar(false); // a new body wears the current family and variant
        Assert.Equal("skin2", d.Bodies[2].SharedMaterial!.Name);
    }

    [Fact]
    public void Customizable_HeadAttachment_TakesTheSteppedMesh_BothWays()
    {
        var d = MakeDoll();
        d.C.SwitchHeadAttach(false);
        Assert.Same(d.HeadAttachs[1], d.HeadSlot.SharedMesh);
        d.C.SwitchHeadAttach(true);
        d.C.SwitchHeadAttach(true); // 1 → 0 → 2
        Assert.Same(d.HeadAttachs[2], d.HeadSlot.SharedMesh);
        Assert.Equal(2, d.C.CurrentHeadAttachIndex);
    }

    [Fact]
    public void Customizable_AFirstBodyMissingFromTheList_IsAppended_SoSwitchingComesBackToIt()
    {
        var d = MakeDoll(listFirstBody: false);
        Assert.Equal(3, d.C.Avatars.Count);
        Assert.Equal(2, d.C.CurrentAvatarIndex);
        // The missing body was appended at index 2, so three steps through three entries go 2 → 0
        // → 1 → 2 and end on it again.
        d.C.SwitchAvatar(false);
        d.C.SwitchAvatar(false);
        d.C.SwitchAvatar(false);
        Assert.Same(d.Bodies[1].Transform, d.C.CurrentAvatar);
    }

    [Fact]
    public void Customizable_Randomized_IsDrawnAgainAtEveryEnable_FromTheAuthoredChoicesOnly()
    {
        var d = MakeDoll(randomized: true);
        // Each look is hair family, hair type, body and variant, in that order: 2 * 2 * 3 * 3 = 36
        // possible looks.
        var seen = new HashSet<(int, int, int, int)>();
        for (int i = 0; i < 40; i++)
        {
            // Switching off and on is what triggers a new draw; no frame has to pass in between.
            d.C.GameObject.SetActive(false);
            d.C.GameObject.SetActive(true);
            var c = d.C;
            seen.Add((c.CurrentHairMatIndex, c.CurrentHairTypeIndex, c.CurrentAvatarIndex, c.CurrentVariantIndex));
            Assert.Equal(1, d.Bodies.Count(b => b.GameObject.ActiveSelf));
            Assert.Equal(0, c.CurrentSkinMatIndex); // the skin family is never drawn
        }
        // An even draw would give about 24 different looks in 40 tries, so more than 10 leaves
        // ample room for chance while still catching a draw that is made once and kept.
        Assert.True(seen.Count > 10, $"only {seen.Count} looks in 40 enables");
        Assert.All(seen, s => Assert.True(s.Item1 < 2 && s.Item2 < 2 && s.Item3 < 3 && s.Item4 < 3));
    }

    [Fact]
    public void RandomMatColor_TintsItsOwnCopy_AndLeavesAnOutOfRangeSlotAlone()
    {
        var shared = new Material("shared") { Color = Color.White };
        // Green and blue are 0.5 in each entry, so white is not in the palette and finding a drawn
        // colour in it proves that the tint was applied.
        var palette = Enumerable.Range(0, 20).Select(i => new Color(i / 20f, 0.5f, 0.5f)).ToList();
        RandomMatColor Make(int slot)
        {
            var go = new GameObject("prop");
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>().SharedMaterial = shared;
            var r = go.AddComponent<RandomMatColor>();
            (r.palette, r.matIndex) = (palette, slot);
            return r;
        }
        var a = Make(0);
        var b = Make(0);
        // The renderer has one material, in slot 0, so slot 1 is out of range.
        var c = Make(1);
        Frames(1);
        var ra = a.GameObject.GetComponent<MeshRenderer>()!;
        var rb = b.GameObject.GetComponent<MeshRenderer>()!;
        // The shared material must stay white, or each prop using it would change colour together.
        Assert.Equal(Color.White, shared.Color);
        Assert.True(ra.HasOwnMaterial(0) && rb.HasOwnMaterial(0));
        Assert.NotSame(ra.GetDrawnMaterial(0), rb.GetDrawnMaterial(0));
        Assert.Contains(ra.GetDrawnMaterial(0)!.Color, palette);
        Assert.False(c.GameObject.GetComponent<MeshRenderer>()!.HasOwnMaterial(0));
    }

    [Fact]
    public void MaterialController_ScrollsInGameTime_AndStandsStillAtTimeScaleZero()
    {
        var go = new GameObject("belt");
        go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("belt");
        var m = go.AddComponent<MaterialController>();
        (m.isOffsetAnimated, m.offsetAnimationTarget, m.offsetAnimationDuration) = (true, new Vector2(0f, 1f), 2f);
        Frames(1);
        // An offset of 1 over 2 seconds is 0.5 per second, so one second gives about 0.5. The
        // range leaves room for the extra frame and rounding.
        Run(1.0);
        var half = r.Material!.MainTextureOffset.Y;
        Assert.InRange(half, 0.45f, 0.55f);
        Time.TimeScale = 0f;
        Run(1.0);
        // Exact equality is meant: at time scale 0 the offset may not creep at all.
        Assert.Equal(half, r.Material!.MainTextureOffset.Y);
        Time.TimeScale = 1f;
        // 1.0 + 1.2 = 2.2 s of game time is 0.2 s into the second loop, an offset of about 0.1,
        // and the extra frame pushes it slightly higher. Without the restart it would read about
        // 1.1.
        Run(1.2); // past the end of the first loop: restarted from 0
        Assert.InRange(r.Material!.MainTextureOffset.Y, 0.1f, 0.2f);
    }

    [Fact]
    public void RigAnimator_FadesTheWeight_AndTheLookAtFollowsIt()
    {
        var body = new GameObject("body");
        var rig = body.AddComponent<Rig>();
        rig.Weight = 0f;
        var anim = body.AddComponent<RigAnimator>();
        var head = new GameObject("head");
        head.Transform.SetParent(body.Transform, false);
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(10f, 0f, 0f); // to the right: a quarter turn about y
        var look = head.AddComponent<LookAtConstraint>();
        look.Target = target.Transform;
        // Wide enough that the 90 degree turn is not cut short, so the yaw shows the weight alone.
        look.MaxAngle = 180f;
        Frames(1);

        anim.AnimateWeight(0f, 1f, 1f, Ease.Linear);
        Frames(1);
        Assert.InRange(Yaw(head), -3f, 3f);
        // Half-way through a linear one-second fade the weight is about 0.5, and half of the 90
        // degree turn is 45.
        Run(0.5);
        Assert.InRange(Yaw(head), 35f, 55f);
        // About 1.1 s in total, past the end of the fade, so the weight must have landed on
        // exactly 1 rather than near it.
        Run(0.6);
        Assert.Equal(1f, rig.Weight);
        Assert.InRange(Yaw(head), 88f, 92f);
        anim.AnimateWeight(1f, 0f, 0.5f, Ease.InOutSine);
        Run(0.6);
        Assert.Equal(0f, rig.Weight);
        // At weight 0 the head is back at its rest direction; it does not keep the last turn it
        // was given.
        Assert.InRange(Yaw(head), -1f, 1f);
    }

    /// <summary>
    /// Heading in degrees about the vertical axis, taken from where the object's forward points: +Z
    /// gives 0 and +X gives atan2(1, 0) = 90. Reading the direction avoids picking angles out of
    /// the quaternion.
    /// </summary>
    private static float Yaw(GameObject go)
    {
        var f = Vector3.Transform(Vector3.UnitZ, go.Transform.Rotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(0f, 0f, -10f)]
    [InlineData(5f, 8f, 3f)]
    [InlineData(-7f, -2f, 12f)]
    [InlineData(4f, 6f, -5f, 35f)]
    [InlineData(-3f, 2f, 8f, -80f)]
    public void Billboard_FacesExactlyAsTheCamera(float x, float y, float z, float roll = 0f)
    {
        // The label is given no camera reference, so the tag marks this one as the main camera.
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(x, y, z);
        cam.Transform.LookAt(new Vector3(0.5f, 1f, 0.2f));
        // A rolled camera: its up is not the world's, and the label must follow it.
        cam.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
        var label = new GameObject("label");
        label.Transform.Position = new Vector3(0.5f, 1f, 0.2f);
        label.AddComponent<Billboard>();
        Frames(2);
        var q = cam.Transform.Rotation;
        var r = label.Transform.Rotation;
        // Matching forward and up together fixes the whole rotation, roll included. Comparing the
        // quaternions directly could fail on equal rotations, since q and -q turn a vector the
        // same way.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitZ, r)) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitY, r)) < 1e-3f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void RandomStateVariant_DrawnFromTheAuthoredRangeOnly(int count)
    {
        var c = new AnimatorController("dance").AddParameter("Variant", AnimatorControllerParameterType.Int)
            .AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var dance = layer.AddState("Dance", new AnimationClip("Dance", 0.1f));
        dance.AddBehaviour(new RandomAnimationStateMachine { parameterName = "Variant", randomCount = count });
        idle.AddTransition(dance).When(AnimatorConditionMode.If, "Go");
        // Exit time 1 is the end of the 0.1 s clip, so the animator returns to Idle by itself and
        // the next Go can enter Dance afresh.
        dance.AddTransition(idle).WithExitTime(1f);
        var go = new GameObject("dancer");
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // -1 lies outside the authored range. A round in which the behaviour writes nothing
            // leaves it in place, and it then ends up in seen and fails the comparison.
            animator.SetInteger("Variant", -1);
            animator.SetTrigger("Go");
            // The twelve frames have to cover the whole dance and the way back to Idle before the
            // next round starts.
            Frames(12);
            seen.Add(animator.GetInteger("Variant"));
        }
        // The sets must be equal, so a value out of range and a value that never came up both
        // fail. With four even choices, the chance of missing one in 60 rounds is about one in
        // eight million.
        Assert.Equal(Enumerable.Range(0, count).ToHashSet(), seen);
    }
}
