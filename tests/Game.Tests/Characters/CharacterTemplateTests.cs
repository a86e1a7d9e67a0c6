/*
 * Builds characters through CharacterTemplate and checks the finished figure: part names, collider
 * and layer setup, per-character colours, and how the punch and run animations move it. Each test
 * gets its handles from CharacterTemplate.Rig; those about motion or contacts then advance the
 * fixture's loop with Frames, Run or Loop.Step. The punch events call two methods by name on the
 * root, so a test that swings first adds PunchEvents there and hands it the rig. TriggerLog
 * records what the physics reports, apart from the events that open the fist.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using ShutterRush.Characters;

namespace Game.Tests.Characters;

public sealed class CharacterTemplateTests : LoopFixture
{
    /// <summary>Stands in for the gameplay component: the punch events call these by name on the root.</summary>
    private sealed class PunchEvents : Component
    {
        /// <summary>
        /// Keeps the order of the calls as well as their loop time, so a test can check that the
        /// fist opened before it closed and how long after the trigger each call came.
        /// </summary>
        public readonly List<(string what, double at)> Calls = new();
        /// <summary>
        /// Set this right after adding the component: both handlers go through it to reach the
        /// fist's collider.
        /// </summary>
        public CharacterRig? Rig;

        public void EnablePunchTrigger()
        {
            Calls.Add(("on", Time.TotalTime));
            Rig!.hitTrigger!.Enabled = true;
        }

        public void DisablePunchTrigger()
        {
            Calls.Add(("off", Time.TotalTime));
            Rig!.hitTrigger!.Enabled = false;
        }
    }

    private sealed class TriggerLog : Component
    {
        /// <summary>
        /// The test adds this log to the character's root, although the collider that opens is on
        /// the child Fist.R.
        /// </summary>
        public readonly List<Collider> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other);
    }

    [Fact]
    public void EveryPart_ChangesDetailWithTheWholeFigure()
    {
        var go = CharacterTemplate.Create(CharacterPalette.ForParticipant(1), Vector3.Zero);
        var parts = go.GetComponentsInChildren<Renderer>(includeInactive: true);
        // Guards the loop below against a near-empty figure, where agreement between parts would
        // prove nothing.
        Assert.True(parts.Length > 8);
        // The game camera's 50 degree view: a mesh's share of the view height per metre of size over distance.
        float perMetre = 1f / (2f * MathF.Tan(25f * MathF.PI / 180f));
        var steps = new List<int>();
        foreach (float distance in new[] { 4f, 12f, 20f, 60f })
        {
            // perMetre is about 1.07, so a reference size of 1.5 m fills about 0.40 of the view
            // height at 4 m and 0.03 at 60 m. Distinct leaves a single entry when the parts agree.
            var atDistance = parts.Select(r => QualityProfile.High.DetailSteps(r.DetailReferenceSize * perMetre / distance)).Distinct().ToList();
            Assert.Single(atDistance); // a coarse fist on a fine body, or a face patch popping alone, shows
            steps.Add(atDistance[0]);
        }
        Assert.Equal([0, 0, 1, 2], steps);
    }

    [Fact]
    public void Create_GivesNamedParts_AndARigThatFindsThem()
    {
        var go = CharacterTemplate.Create(CharacterPalette.ForParticipant(2), new Vector3(1, 0, 2));
        var rig = CharacterTemplate.Rig(go)!;

        Assert.Equal(new Vector3(1, 0, 2), go.Transform.Position);
        foreach (var path in new[] { "Model/Body", "Model/Body/Eyes", "Model/Body/Mouth", "Model/Arm.L/Fist.L", "Model/Arm.R/Fist.R", "Model/Arm.R/Sleeve.R", "Model/Foot.L" })
            Assert.NotNull(go.Transform.Find(path));
        Assert.Same(go.GetComponent<Animator>(), rig.animator);
        Assert.Same(go.GetComponent<EyesController>(), rig.eyesController);
        Assert.Same(go.Transform.Find("Model/Body/Eyes")!.GetComponent<MeshRenderer>(), rig.eyesController!.eyeRenderer);
        Assert.Same(go.Transform.Find("Model/Body/Mouth")!.GetComponent<MeshRenderer>(), rig.mouthController!.mouthRenderer);
        Assert.Same(go.Transform.Find("Model/Arm.R/Fist.R")!.GetComponent<SphereCollider>(), rig.hitTrigger);
        Assert.True(rig.hitTrigger!.IsTrigger);
        // The fist starts closed; the punch events open it for part of a swing.
        Assert.False(rig.hitTrigger.Enabled);
        Assert.Equal(CharacterTemplate.FistLayer, rig.hitTrigger.GameObject.Layer);
        Assert.Equal(CharacterTemplate.CharacterLayer, go.Layer);
        Assert.Equal("Character", LayerMask.LayerToName(CharacterTemplate.CharacterLayer));
        var animator = rig.animator!;
        foreach (var p in new[] { "Blend", "Punch", "Hit" })
            Assert.Contains(animator.Controller!.Parameters, q => q.Name == p);
    }

    [Fact]
    public void TwoCharacters_WearTheirOwnColours_OverSharedAssets()
    {
        var a = CharacterTemplate.Rig(CharacterTemplate.Create(CharacterPalette.ForParticipant(0)))!;
        var b = CharacterTemplate.Rig(CharacterTemplate.Create(CharacterPalette.ForParticipant(1)))!;
        Assert.Equal(CharacterPalette.ForParticipant(0), a.body!.GetDrawnMaterial(0)!.Color);
        Assert.Equal(CharacterPalette.ForParticipant(1), b.body!.GetDrawnMaterial(0)!.Color);
        // One mesh serves both figures, so the colour has to belong to the renderer. Otherwise
        // turning b black below would turn a black too.
        Assert.Same(a.body.DrawnMesh, b.body.DrawnMesh);

        b.SetColor(Color.Black);
        Assert.Equal(CharacterPalette.ForParticipant(0), a.body.GetDrawnMaterial(0)!.Color);
        Assert.Equal(Color.Black, b.body.GetDrawnMaterial(0)!.Color);
    }

    [Fact]
    public void Instantiated_Template_PointsAtItsOwnParts()
    {
        var template = CharacterTemplate.CreateTemplate(CharacterPalette.ForParticipant(3));
        Assert.True(template.IsTemplate);
        // The copy's rig must refer to the copy's own children. If it still pointed into the
        // template, a punch by the copy would open the template's fist.
        var copy = EngineObject.Instantiate(template);
        var rig = CharacterTemplate.Rig(copy)!;
        Assert.False(copy.IsTemplate);
        Assert.Same(copy.Transform.Find("Model/Arm.R/Fist.R")!.GetComponent<SphereCollider>(), rig.hitTrigger);
        Assert.Same(copy.GetComponent<Animator>(), rig.animator);
        Assert.True(rig.eyesController!.eyeRenderer!.Transform.IsChildOf(copy.Transform));
        // The sad cell sits at (0.33, 0.66). The template's offset staying at zero shows that the
        // copy moved its own material and not a shared one.
        rig.eyesController.ChangeEyeOffset(EyesController.EyePosition.sad);
        Assert.Equal(new Vector2(0.33f, 0.66f), rig.eyes!.GetDrawnMaterial(0)!.MainTextureOffset);
        Assert.Equal(Vector2.Zero, CharacterTemplate.Rig(template)!.eyes!.GetDrawnMaterial(0)!.MainTextureOffset);
    }

    [Fact]
    public void PunchSwing_OpensTheFistNearItsStart_AndClosesItNearItsEnd_ReachingAhead()
    {
        var go = CharacterTemplate.Create(Color.White);
        var rig = CharacterTemplate.Rig(go)!;
        var events = go.AddComponent<PunchEvents>();
        events.Rig = rig;
        Frames(2);
        // Read just before the trigger is set, so the event times below count from the punch
        // itself.
        double start = Loop.Time.TotalTime;
        rig.animator!.SetTrigger("Punch");
        float reach = 0f;
        for (int i = 0; i < 40; i++)
        {
            Loop.Step();
            // Reach counts only while the collider is on, since an outstretched arm with a closed
            // fist touches nothing. The figure faces +Z, so the difference in Z is the distance
            // ahead.
            if (rig.hitTrigger!.Enabled) reach = MathF.Max(reach, rig.rightFist!.Position.Z - go.Transform.Position.Z);
        }

        Assert.Equal(new[] { "on", "off" }, events.Calls.Select(c => c.what));
        double on = events.Calls[0].at - start, off = events.Calls[1].at - start;
        Assert.InRange(on, 0.05, 0.2);
        Assert.InRange(off, 0.25, CharacterAnimations.PunchLength + 0.05);
        Assert.False(rig.hitTrigger!.Enabled);
        // The swing must reach past the point the punch check looks at (0.5 ahead).
        Assert.True(reach > 0.9f, $"the fist reached {reach:0.00} ahead");
    }

    [Fact]
    public void HitDuringTheSwing_ClosesTheFist()
    {
        var go = CharacterTemplate.Create(Color.White);
        var rig = CharacterTemplate.Rig(go)!;
        go.AddComponent<PunchEvents>().Rig = rig;
        Frames(2);
        rig.animator!.SetTrigger("Punch");
        // 0.15 s falls inside the swing, and the 0.1 s after the hit brings the total to 0.25 s,
        // the earliest ordinary close the swing test accepts. A fist shut by then was shut by the
        // hit.
        Run(0.15);
        Assert.True(rig.hitTrigger!.Enabled);
        rig.animator.SetTrigger("Hit");
        Run(0.1);
        Assert.False(rig.hitTrigger.Enabled);
    }

    [Fact]
    public void OpenFist_TouchesACharacterInFront_ThroughThePhysicsContacts()
    {
        var puncher = CharacterTemplate.Create(Color.White, Vector3.Zero, "Puncher");
        var rig = CharacterTemplate.Rig(puncher)!;
        puncher.AddComponent<PunchEvents>().Rig = rig;
        var log = puncher.AddComponent<TriggerLog>();
        // With a body radius of 0.45 the victim's near side is at 1.3 - 0.45 = 0.85: clear of the
        // puncher's body, which ends at 0.45, yet within the 0.9 the fist has to reach.
        var victim = CharacterTemplate.Create(Color.Black, new Vector3(0, 0, 1.3f), "Victim");
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        Run(0.3);
        // Nothing may be logged before the punch, or the match below could come from two bodies
        // touching instead of the fist.
        Assert.Empty(log.Entered);

        rig.animator!.SetTrigger("Punch");
        Run(0.5);
        Assert.Contains(log.Entered, c => c.GameObject == victim);
    }

    [Fact]
    public void Locomotion_RunsHarderWithBlend()
    {
        // Measures how much the figure moves: the vertical travel of Model plus the fore-and-aft
        // travel of the right foot over 90 frames. Local positions keep movement of the root out
        // of the sum, and each call builds and destroys its own figure, so no pose carries over.
        float Bob(float blend)
        {
            var go = CharacterTemplate.Create(Color.White);
            var rig = CharacterTemplate.Rig(go)!;
            var model = go.Transform.Find("Model")!;
            var foot = go.Transform.Find("Model/Foot.R")!;
            float lo = float.MaxValue, hi = float.MinValue, footLo = float.MaxValue, footHi = float.MinValue;
            for (int i = 0; i < 90; i++)
            {
                rig.animator!.SetFloat("Blend", blend);
                Loop.Step();
                lo = MathF.Min(lo, model.LocalPosition.Y);
                hi = MathF.Max(hi, model.LocalPosition.Y);
                footLo = MathF.Min(footLo, foot.LocalPosition.Z);
                footHi = MathF.Max(footHi, foot.LocalPosition.Z);
            }
            EngineObject.Destroy(go);
            return (hi - lo) + (footHi - footLo);
        }
        float idle = Bob(0f), run = Bob(1f);
        Assert.True(idle > 0.01f, "standing still should still breathe");
        Assert.True(run > idle * 5f, $"run {run:0.000} vs idle {idle:0.000}");
    }
}
