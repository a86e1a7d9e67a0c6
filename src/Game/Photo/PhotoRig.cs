// The photo rig made by code: a camera body on a tripod, with a lens, a flash light on top, the render-texture
// camera that takes the photo, and the camera's trigger volume — the lens's field of view from the lens out to the
// scoring distance. The rig looks along its +z. Built inactive so the caller can wire the PhotoCamManager's assets
// before it wakes; call Root.SetActive(true) afterwards.
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using ShutterRush.Scenes;

namespace ShutterRush.Photo;

public sealed class PhotoRig
{
    /// <summary>Height of the lens above the rig's origin (its feet).</summary>
    public const float LENS_HEIGHT = 1.6f;
    public const float FIELD_OF_VIEW = 50f;
    /// <summary>Degrees the lens looks down from level.</summary>
    public const float LENS_TILT = 4f;
    /// <summary>The trigger volume starts this far in front of the lens.</summary>
    public const float FIELD_NEAR = 0.3f;
    /// <summary>The layer of the camera's trigger volume (what the characters' camera mask looks for).</summary>
    public const int FIELD_LAYER = 10;
    public const string FIELD_LAYER_NAME = "PhotoField";

    private PhotoRig(GameObject root, PhotoCamManager manager, Transform body, Transform lens, Light flash, Camera photoCamera, ConvexCollider field)
    {
        Root = root;
        Manager = manager;
        Body = body;
        Lens = lens;
        Flash = flash;
        PhotoCamera = photoCamera;
        Field = field;
    }

    public GameObject Root { get; }
    public PhotoCamManager Manager { get; }
    /// <summary>The part that shakes when a photo is taken (the flash's parent).</summary>
    public Transform Body { get; }
    public Transform Lens { get; }
    public Light Flash { get; }
    public Camera PhotoCamera { get; }
    public ConvexCollider Field { get; }

    /// <summary>
    /// Builds the rig at <paramref name="position"/> facing <paramref name="yaw"/> degrees, its photo going into
    /// <paramref name="photo"/>, its trigger volume on <paramref name="fieldLayer"/> (by default the field layer). The rig's manager has the lens,
    /// the flash and the photo camera set; the shared assets are the caller's to set.
    /// </summary>
    public static PhotoRig Build(RenderTexture photo, Vector3 position, float yaw = 0f, Transform? parent = null, int fieldLayer = FIELD_LAYER)
    {
        ArgumentNullException.ThrowIfNull(photo);
        if (fieldLayer == FIELD_LAYER) GameLayers.Apply();
        var kit = new SceneKit();
        var root = new GameObject("Photo Rig");
        root.SetActive(false);
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Transform.Position = position;
        root.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);

        // Drawn to be spotted from the play camera: a big red camera with a silver top and a yellow lens ring (the
        // photo spot's colours) on a light tripod. Everything stays behind the lens point, out of its own photo.
        var red = Color.FromHex("#E5484D");
        var silver = Color.FromHex("#DDE2EA");
        var black = Color.FromHex("#23252F");
        var metal = Color.FromHex("#B8C0CE");
        // Three legs splayed around a centre post, meeting under the head.
        for (int k = 0; k < 3; k++)
        {
            float a = k * 120f + 30f;
            var leg = kit.Solid("Leg", kit.Cylinder, metal, Vector3.Zero, new Vector3(0.08f, 0.7f, 0.08f), root.Transform, castShadow: true);
            var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, a, 0f));
            leg.Transform.LocalPosition = dir * 0.28f + new Vector3(0f, 0.62f, 0f);
            leg.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), -22f * MathF.PI / 180f);
        }
        kit.Solid("Head", kit.Box, black, new Vector3(0f, 1.3f, -0.2f), new Vector3(0.26f, 0.08f, 0.26f), root.Transform);
        kit.Solid("Post", kit.Cylinder, metal, new Vector3(0f, 1.33f, -0.2f), new Vector3(0.08f, 0.04f, 0.08f), root.Transform);

        const float bodyZ = -0.24f;
        var body = kit.Solid("Camera Body", kit.Box, red, new Vector3(0f, LENS_HEIGHT, bodyZ), new Vector3(0.8f, 0.52f, 0.44f), root.Transform, castShadow: true);
        var bodyT = body.Transform;
        // Children of the body are placed in the rig's units: undo the body's box scale with a holder.
        var parts = new GameObject("Parts");
        parts.Transform.SetParent(root.Transform, false);
        parts.Transform.LocalPosition = new Vector3(0f, LENS_HEIGHT, bodyZ);
        parts.Transform.SetParent(bodyT, true);

        kit.Solid("Top Plate", kit.Box, silver, new Vector3(0f, 0.28f, 0f), new Vector3(0.82f, 0.06f, 0.46f), parts.Transform);
        kit.Solid("Viewfinder", kit.Box, silver, new Vector3(-0.06f, 0.36f, -0.02f), new Vector3(0.28f, 0.12f, 0.3f), parts.Transform);
        kit.Solid("Grip", kit.Box, black, new Vector3(-0.33f, -0.02f, 0.04f), new Vector3(0.16f, 0.44f, 0.4f), parts.Transform);
        // The barrel runs from the body's front to just behind the lens point.
        var lens = kit.Solid("Lens", kit.Cylinder, black, new Vector3(0f, 0f, 0.35f), new Vector3(0.36f, 0.13f, 0.36f), parts.Transform);
        lens.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        var ring = kit.Solid("Lens Ring", kit.Cylinder, Color.FromHex("#FFC83D"), new Vector3(0f, 0f, 0.46f), new Vector3(0.4f, 0.025f, 0.4f), parts.Transform);
        ring.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        kit.Solid("Glass", kit.Sphere, Color.FromHex("#6FB1FF"), new Vector3(0f, 0f, 0.49f), new Vector3(0.27f, 0.27f, 0.05f), parts.Transform);
        kit.Solid("Glint", kit.Sphere, Color.White, new Vector3(0.06f, 0.06f, 0.505f), new Vector3(0.07f, 0.07f, 0.02f), parts.Transform);
        kit.Solid("Flash Box", kit.Box, Color.FromHex("#F7F8FB"), new Vector3(0.24f, 0.37f, 0.06f), new Vector3(0.24f, 0.14f, 0.16f), parts.Transform);
        kit.Solid("Button", kit.Cylinder, Color.FromHex("#FFC83D"), new Vector3(-0.28f, 0.32f, 0f), new Vector3(0.1f, 0.025f, 0.1f), parts.Transform);
        kit.Solid("Lamp", kit.Sphere, Color.FromHex("#FFE08A"), new Vector3(0.3f, 0.16f, 0.225f), new Vector3(0.07f, 0.07f, 0.03f), parts.Transform);

        // The lens point sits on the glass, facing the rig's forward: rays start here. It hangs from the rig itself,
        // not from the body, so the shake after a photo moves neither the photo camera nor the trigger volume.
        var lensPoint = new GameObject("Lens Point");
        lensPoint.Transform.SetParent(root.Transform, false);
        lensPoint.Transform.LocalPosition = new Vector3(0f, LENS_HEIGHT, 0.3f);
        // Tilted a little down, so a photo frames the characters rather than the sky.
        lensPoint.Transform.LocalRotation = MathUtil.Euler(LENS_TILT, 0f, 0f);

        // The flash's parent is the body, so the body is what punches on a photo.
        var flashGo = new GameObject("Flash");
        flashGo.Transform.SetParent(bodyT, false);
        flashGo.Transform.Position = parts.Transform.TransformPoint(new Vector3(0.24f, 0.37f, 0.2f));
        var flash = flashGo.AddComponent<Light>();
        flash.Type = LightType.Point;
        flash.Color = new Color(1f, 0.97f, 0.9f);
        flash.Intensity = 0f;
        flash.Range = 14f;

        var camGo = new GameObject("Photo Camera");
        camGo.Transform.SetParent(lensPoint.Transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = FIELD_OF_VIEW;
        cam.TargetTexture = photo;
        cam.Depth = -1f;
        camGo.SetActive(false);

        var fieldGo = new GameObject("Field") { Layer = fieldLayer };
        fieldGo.Transform.SetParent(lensPoint.Transform, false);
        var field = fieldGo.AddComponent<ConvexCollider>();
        field.Points = FieldPoints(FIELD_OF_VIEW, (float)photo.Width / photo.Height, FIELD_NEAR, PhotoCamManager.RAY_LENGTH);
        field.IsTrigger = true;

        var manager = root.AddComponent<PhotoCamManager>();
        manager.cameraTransform = lensPoint.Transform;
        manager.cameraLight = flash;
        manager.renderTextureCam = cam;
        return new PhotoRig(root, manager, bodyT, lensPoint.Transform, flash, cam, field);
    }

    /// <summary>The eight corners of a camera's field between two distances along +z, in the lens's frame.</summary>
    public static Vector3[] FieldPoints(float verticalFovDegrees, float aspect, float near, float far)
    {
        float t = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        var pts = new Vector3[8];
        int k = 0;
        foreach (float z in new[] { near, far })
            foreach (float sy in new[] { -1f, 1f })
                foreach (float sx in new[] { -1f, 1f })
                    pts[k++] = new Vector3(sx * t * aspect * z, sy * t * z, z);
        return pts;
    }
}
