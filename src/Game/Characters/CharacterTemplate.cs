// Builds the game's character by code: bodies, hair and a head attachment assembled by CustomizableController in
// the participant's colour (its look pieces from the item catalogue), two arms with fists (the
// right fist carries the punch's trigger volume, off until a swing opens it), a face of two surfaces showing
// cells of the expression atlases, feet, a physics body with a capsule, and the animator. Meshes, atlases,
// materials and the animator set-up are made once per loop and shared by every character.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using ShutterRush.Content;

namespace ShutterRush.Characters;

/// <summary>
/// Makes characters. The root object carries <see cref="Rigidbody"/>, <see cref="CapsuleCollider"/>,
/// <see cref="Animator"/>, <see cref="EyesController"/>, <see cref="MouthController"/> and <see cref="CharacterRig"/>
/// (handles to every part); the gameplay component goes on the same root, so the punch events reach it.
/// Hierarchy: Character / Model / { Body / { Shape bean, Shape pear, …, Eyes, Mouth, Hair, Head Attach }, Arm.L / { Sleeve.L, Fist.L }, Arm.R / { Sleeve.R, Fist.R }, Foot.L, Foot.R }.
/// The root stands at the feet; the character faces +z and is 1.65 high.
/// </summary>
public static class CharacterTemplate
{
    /// <summary>Metres: the size every part of a character takes its level of detail from, so the whole figure changes detail at once.</summary>
    public const float DetailSize = 2f;

    public const string ModelName = "Model";
    public const string BodyName = "Body";
    public const string EyesName = "Eyes";
    public const string MouthName = "Mouth";
    public const string ArmLeftName = "Arm.L";
    public const string ArmRightName = "Arm.R";
    public const string SleeveLeftName = "Sleeve.L";
    public const string SleeveRightName = "Sleeve.R";
    public const string FistLeftName = "Fist.L";
    public const string FistRightName = "Fist.R";
    public const string FootLeftName = "Foot.L";
    public const string FootRightName = "Foot.R";
    public const string HairName = "Hair";
    public const string HeadAttachName = "Head Attach";

    /// <summary>Each body shape is a child of the body named this and the shape ("Shape bean").</summary>
    public const string BodyShapePrefix = "Shape ";

    /// <summary>Layer of the characters' bodies: what punches look for.</summary>
    public const int CharacterLayer = 8;
    public const string CharacterLayerName = "Character";

    /// <summary>Layer of the fist triggers; kept off the character layer so a fist is never itself "punchable".</summary>
    public const int FistLayer = 9;
    public const string FistLayerName = "Fist";

    public const float Height = 1.65f;
    public const float Radius = 0.45f;

    /// <summary>Radius of the fist's trigger volume.</summary>
    public const float HitTriggerRadius = 0.28f;

    /// <summary>A character in the active scene, placed at <paramref name="position"/> (its feet), facing +z.</summary>
    public static GameObject Create(Color color, Vector3 position = default, string name = "Character", Transform? parent = null)
    {
        var go = Build(color, name, template: false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>A template (outside every scene) to copy with Instantiate; copies get their own parts and materials.</summary>
    public static GameObject CreateTemplate(Color color, string name = "Character") => Build(color, name, template: true);

    /// <summary>The handles of a character made here (null for any other object).</summary>
    public static CharacterRig? Rig(GameObject character) => character.GetComponent<CharacterRig>();

    private static GameObject Build(Color color, string name, bool template)
    {
        Scenes.GameLayers.Apply();
        var art = CharacterArt.Current();
        GameObject Make(string n, Transform? parent)
        {
            var g = template ? GameObject.CreateTemplate(n) : new GameObject(n);
            if (parent is not null) g.Transform.SetParent(parent, false);
            return g;
        }

        var root = Make(name, null);
        root.Layer = CharacterLayer;

        var model = Make(ModelName, root.Transform);
        var body = Make(BodyName, model.Transform);
        body.Transform.LocalPosition = CharacterAnimations.BodyRest;
        var looks = LookArt.Current();
        var catalog = EngineLoop.Current is { } loop ? ItemCatalog.For(loop) : ItemCatalog.Load(ItemCatalog.BuiltInPath);
        // The bodies first: the looks component shows the first active one at the start.
        var avatars = new List<Transform>();
        foreach (var item in catalog.Slot(WardrobeSlot.Body))
        {
            var shape = Make(BodyShapePrefix + item.Shape, body.Transform);
            var smr = shape.AddComponent<SkinnedMeshRenderer>();
            smr.SharedMesh = looks.Body(item.Shape);
            smr.SharedMaterial = art.Paint;
            smr.CastShadows = true;
            smr.DetailSize = DetailSize;
            if (avatars.Count > 0) shape.SetActive(false);
            avatars.Add(shape.Transform);
        }

        var eyes = Make(EyesName, body.Transform);
        var eyesRenderer = Surface(eyes, art.EyesPatch, art.EyesMaterial, castShadow: false);
        var mouth = Make(MouthName, body.Transform);
        var mouthRenderer = Surface(mouth, art.MouthPatch, art.MouthMaterial, castShadow: false);
        var hairTypes = catalog.Slot(WardrobeSlot.Hair).Select(i => looks.Hair(i.Shape)).ToArray();
        var headAttachs = catalog.Slot(WardrobeSlot.Head).Select(i => looks.Head(i.Shape)).ToArray();
        var hair = Surface(Make(HairName, body.Transform), hairTypes[0], art.Paint, castShadow: false);
        var attach = Surface(Make(HeadAttachName, body.Transform), headAttachs[0], looks.Accessories, castShadow: false);
        var customizable = body.AddComponent<CustomizableController>();
        customizable.Avatars = avatars;
        customizable.hairMR = hair;
        customizable.hairTypes = hairTypes;
        customizable.headAttachMF = attach.GameObject.GetComponent<MeshFilter>();
        customizable.headAttachs = headAttachs;

        var accents = new List<MeshRenderer>();
        var sleeves = new List<MeshRenderer>();
        Transform Arm(string armName, string sleeveName, string fistName, Vector3 at, Vector3 angles)
        {
            var arm = Make(armName, model.Transform);
            arm.Transform.LocalPosition = at;
            arm.Transform.LocalEulerAngles = angles;
            var sleeve = Make(sleeveName, arm.Transform);
            sleeve.Transform.LocalPosition = CharacterAnimations.SleeveRest;
            sleeves.Add(Surface(sleeve, art.Sleeve, art.Paint, castShadow: false));
            var fist = Make(fistName, arm.Transform);
            fist.Transform.LocalPosition = CharacterAnimations.FistRest;
            accents.Add(Surface(fist, art.Fist, art.Paint, castShadow: false));
            return fist.Transform;
        }
        var leftFist = Arm(ArmLeftName, SleeveLeftName, FistLeftName, CharacterAnimations.ArmLeftRest, CharacterAnimations.ArmLeftAngles);
        var rightFist = Arm(ArmRightName, SleeveRightName, FistRightName, CharacterAnimations.ArmRightRest, CharacterAnimations.ArmRightAngles);

        foreach (var (footName, at) in new[] { (FootLeftName, CharacterAnimations.FootLeftRest), (FootRightName, CharacterAnimations.FootRightRest) })
        {
            var foot = Make(footName, model.Transform);
            foot.Transform.LocalPosition = at;
            foot.Transform.LocalScale = new Vector3(0.26f, 0.16f, 0.34f);
            accents.Add(Surface(foot, art.Foot, art.Paint, castShadow: false));
        }

        // The fist's trigger joins the character's body, so its contacts reach the root's components.
        rightFist.GameObject.Layer = FistLayer;
        var hit = rightFist.GameObject.AddComponent<SphereCollider>();
        hit.Radius = HitTriggerRadius;
        hit.IsTrigger = true;
        hit.Enabled = false;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;
        capsule.Center = new Vector3(0f, Height / 2f, 0f);

        var animator = root.AddComponent<Animator>();
        animator.Controller = art.Controller;

        var eyesController = root.AddComponent<EyesController>();
        eyesController.eyeRenderer = eyesRenderer;
        var mouthController = root.AddComponent<MouthController>();
        mouthController.mouthRenderer = mouthRenderer;

        var rig = root.AddComponent<CharacterRig>();
        rig.looks = customizable;
        rig.catalog = catalog;
        rig.accents = accents.ToArray();
        rig.sleeves = sleeves.ToArray();
        rig.eyes = eyesRenderer;
        rig.mouth = mouthRenderer;
        rig.hitTrigger = hit;
        rig.leftFist = leftFist;
        rig.rightFist = rightFist;
        rig.animator = animator;
        rig.rigidbody = rb;
        rig.capsule = capsule;
        rig.eyesController = eyesController;
        rig.mouthController = mouthController;
        customizable.materials = looks.Families(color, catalog);
        customizable.ShowLook(catalog.DefaultLook);
        rig.SetColor(color);
        // Start every face on its first cell (each renderer now holds its own material copy).
        eyesController.ChangeEyeOffset(EyesController.EyePosition.normal);
        mouthController.ChangeMouthOffset(MouthController.MouthPosition.normal);
        return root;
    }

    private static MeshRenderer Surface(GameObject go, Mesh mesh, Material material, bool castShadow)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.CastShadows = castShadow;
        r.DetailSize = DetailSize;
        return r;
    }
}
