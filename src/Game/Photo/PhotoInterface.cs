// The results interface made by code: the score list (top left, highest total at the top), the photo frame with
// the photo camera's picture, the pop texts laid exactly over the photo, and the end-of-level ranking panel with
// its chest. Built under an inactive canvas so the caller can hand the components their shared assets before
// they wake; call Root.SetActive(true) afterwards. Sizes are in the canvas's 1080 x 1920 reference units.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ShutterRush.UI;
using Tinderbox.Variables;

namespace ShutterRush.Photo;

public sealed class PhotoInterface
{
    public const float ROW_HEIGHT = 64f;
    /// <summary>The score list's most rows: a bigger cast shows its leaders and the player's own row.</summary>
    public const int MAX_SCORE_ROWS = 8;
    public static readonly Vector2 PhotoSize = new(700f, 730f);
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Color Ink = Color.FromHex("#2E3350");

    private PhotoInterface(GameObject root) => Root = root;

    public GameObject Root { get; }
    public UIScoreListController ScoreList { get; private set; } = null!;
    public UIScoreManager ScoreManager { get; private set; } = null!;
    public UIPictureManager PictureFrame { get; private set; } = null!;
    public RawImage Photo { get; private set; } = null!;
    public RectTransform PopTextHolder { get; private set; } = null!;
    public UIRankingPanel Ranking { get; private set; } = null!;
    /// <summary>Shows the chest reward; give it the reward variable (its <c>variable</c>) before activating.</summary>
    public IntTMPTextListener ChestLabel { get; private set; } = null!;

    /// <summary>The render texture size that fills the photo frame without stretching.</summary>
    public static (int width, int height) PhotoTextureSize => (480, (int)MathF.Round(480 * PhotoSize.Y / PhotoSize.X));

    /// <summary>Builds the interface for <paramref name="rows"/> participants, showing <paramref name="photo"/>. The ranking panel starts hidden.</summary>
    public static PhotoInterface Build(RenderTexture photo, int rows)
    {
        var canvasGo = GameObject.CreateWith<RectTransform>("Results Canvas");
        canvasGo.SetActive(false);
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // As the game's other canvases: a wide window keeps the whole height, so the list and frame fit in landscape.
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        canvasGo.AddComponent<Canvas>().SortingOrder = 5;
        var ui = new PhotoInterface(canvasGo);
        var root = canvasGo.Transform;
        var card = PhotoSprites.Rounded(96, 26);
        var soft = PhotoSprites.Rounded(96, 22, 0.55f);
        var solid = PhotoSprites.Rounded(96, 22);

        // Score list: row 0 (lowest total) at the bottom; at most MAX_SCORE_ROWS, so it stays on screen.
        rows = Math.Clamp(rows, 1, MAX_SCORE_ROWS);
        var listHeight = rows * ROW_HEIGHT + 28f;
        var list = Rect("Score List", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(440f, listHeight), new Vector2(28f, -28f), new Vector2(0f, 1f));
        var listBack = list.GameObject.AddComponent<Image>();
        listBack.Sprite = solid;
        listBack.Type = ImageType.Sliced;
        listBack.Color = new Color(0.07f, 0.08f, 0.16f, 0.72f);
        var controller = list.GameObject.AddComponent<UIScoreListController>();
        for (int k = 0; k < rows; k++)
        {
            var row = Rect($"Row {k}", list, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(410f, ROW_HEIGHT), new Vector2(0f, 14f + ROW_HEIGHT * (k + 0.5f)));
            var entry = row.GameObject.AddComponent<UIScoreListEntry>();
            entry.nameTMP = Label("Name", row, "", 40f, Color.White, new Vector2(300f, ROW_HEIGHT), new Vector2(-195f, 0f), TextAlignmentOptions.Left);
            // Left pivot: a long name shrinks towards its start, leaving the score column alone.
            entry.nameTMP.RectTransform.Pivot = new Vector2(0f, 0.5f);
            entry.scoreTMP = Label("Score", row, "0", 40f, Color.White, new Vector2(90f, ROW_HEIGHT), new Vector2(155f, 0f), TextAlignmentOptions.Right);
            TextHalo.Wrap(entry.nameTMP, shrinkToFit: true);
            TextHalo.Wrap(entry.scoreTMP);
            entry.playerID = -1;
        }
        ui.ScoreList = controller;

        // Photo frame: a white card holding the photo and a caption; pops in from scale 0. It sits below the score
        // list on a tall screen, so the last rows stay readable while the photo shows.
        var frameSize = new Vector2(PhotoSize.X + 60f, PhotoSize.Y + 170f);
        float frameY = FrameHeight(listHeight, frameSize.Y);
        var frame = Rect("Photo Frame", root, Centre, Centre, frameSize, new Vector2(0f, frameY));
        var frameImg = frame.GameObject.AddComponent<Image>();
        frameImg.Sprite = card;
        frameImg.Type = ImageType.Sliced;
        frameImg.Color = Color.White;
        var photoRect = Rect("Photo", frame, Centre, Centre, PhotoSize, new Vector2(0f, 55f));
        ui.Photo = photoRect.GameObject.AddComponent<RawImage>();
        ui.Photo.Texture = photo;
        Label("Caption", frame, "Say cheese!", 52f, Ink, new Vector2(PhotoSize.X, 100f), new Vector2(0f, -(PhotoSize.Y + 170f) / 2f + 62f));
        frame.LocalScale = Vector3.Zero;
        ui.PictureFrame = frame.GameObject.AddComponent<UIPictureManager>();
        ui.PictureFrame.photo = ui.Photo;

        // Pop texts over the photo (not inside the frame, so they do not shrink with it), their shadows just before.
        var shadows = Rect("Pop Shadows", root, Centre, Centre, PhotoSize, new Vector2(0f, frameY + 55f));
        var holder = Rect("Pop Texts", root, Centre, Centre, PhotoSize, new Vector2(0f, frameY + 55f));
        for (int points = 1; points <= 5; points++)
        {
            float size = 84f + 8f * points;
            var t = Label($"+{points}", holder, $"+{points}", size, Color.White, new Vector2(280f, 160f), Vector2.Zero);
            var d = Label($"+{points}", shadows, $"+{points}", size, new Color(0.08f, 0.09f, 0.18f, 0.75f), new Vector2(280f, 160f), Vector2.Zero);
            foreach (var r in new[] { t.RectTransform, d.RectTransform })
            {
                r.AnchorMin = r.AnchorMax = Vector2.Zero;
                r.LocalScale = Vector3.Zero;
            }
        }
        shadows.GameObject.AddComponent<UIPopShadow>().popTextHolder = holder;
        ui.PopTextHolder = holder;
        var scoring = canvasGo.AddComponent<UIScoreManager>();
        scoring.popTextHolder = holder;
        scoring.scoreListController = controller;
        scoring.placeInHolderRect = true;
        ui.ScoreManager = scoring;

        BuildRanking(ui, root, card, soft);
        return ui;
    }

    /// <summary>The frame's centre height (reference units from the middle): as high as it can be without covering the list.</summary>
    private static float FrameHeight(float listHeight, float frameHeight)
    {
        const float half = 1920f / 2f, margin = 28f, gap = 16f;
        float highest = half - margin - listHeight - gap - frameHeight / 2f;
        return Math.Clamp(highest, -300f, 40f);
    }

    private static void BuildRanking(PhotoInterface ui, Transform root, Sprite card, Sprite soft)
    {
        var panel = Rect("Ranking Panel", root, Centre, Centre, new Vector2(920f, 1420f), new Vector2(0f, 20f));
        var back = panel.GameObject.AddComponent<Image>();
        back.Sprite = card;
        back.Type = ImageType.Sliced;
        back.Color = Color.White;
        var title = ShadowLabel("Title", panel, "RESULTS", 116f, Color.White, new Vector2(860f, 150f), new Vector2(0f, 590f));
        title.EnableVertexGradient = true;
        // Top to bottom only: corner colours across each letter would meet in a muddy middle.
        title.ColorGradient = new VertexGradient(Color.FromHex("#FFC21A"), Color.FromHex("#FFC21A"), Color.FromHex("#FF4D6D"), Color.FromHex("#FF4D6D"));
        // A warm gradient alone is faint on the white card: a dark rim gives the letters their edge.
        TextHalo.Wrap(title).width = 0.035f;

        var face = PhotoSprites.Face(128);
        var arrowSprite = PhotoSprites.Arrow(64);
        var ranks = new UIPlayerRank[ResultsRanking.RANKING_ROWS];
        TMP_Text? fourth = null;
        for (int k = 0; k < ranks.Length; k++)
        {
            float y = 400f - k * 180f;
            var rank = ShadowLabel($"Rank {k + 1}", panel, (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 76f, Ink, new Vector2(90f, 150f), new Vector2(-350f, y));
            if (k == ranks.Length - 1) fourth = rank;
            var row = Rect($"Rank Row {k}", panel, Centre, Centre, new Vector2(680f, 150f), new Vector2(60f, y));
            var bg = row.GameObject.AddComponent<Image>();
            bg.Sprite = soft;
            bg.Type = ImageType.Sliced;
            var avatar = Rect("Avatar", row, Centre, Centre, new Vector2(120f, 120f), new Vector2(-270f, 0f)).GameObject.AddComponent<Image>();
            avatar.Sprite = face;
            var arrow = Rect("Arrow", row, Centre, Centre, new Vector2(64f, 84f), new Vector2(-480f, 0f));
            arrow.GameObject.AddComponent<Image>().Sprite = arrowSprite;
            arrow.GetComponent<Image>()!.Color = Color.FromHex("#FF6B6B");
            arrow.LocalScale = Vector3.Zero;
            ranks[k] = new UIPlayerRank
            {
                bgImg = bg,
                avatar = avatar,
                arrow = arrow,
                nameText = Label("Name", row, "", 54f, Ink, new Vector2(380f, 120f), new Vector2(-10f, 0f), TextAlignmentOptions.Left),
                scoreText = Label("Score", row, "0", 64f, Ink, new Vector2(140f, 120f), new Vector2(250f, 0f), TextAlignmentOptions.Right),
                placeText = rank,
                place = rank.Transform.Parent!.GameObject, // the label and its shadow
            };
        }

        var chest = Rect("Chest", panel, Centre, Centre, new Vector2(300f, 240f), new Vector2(-120f, -460f)).GameObject.AddComponent<Image>();
        chest.Sprite = PhotoSprites.Chest(150, 120);
        var reward = Label("Chest Reward", panel, "+0", 96f, Color.FromHex("#E0A100"), new Vector2(300f, 160f), new Vector2(170f, -460f), TextAlignmentOptions.Left);
        TextHalo.Wrap(reward).width = 0.035f; // gold alone is faint on the white card
        ui.ChestLabel = reward.GameObject.AddComponent<IntTMPTextListener>();
        ui.ChestLabel.prefix = "+";

        // A party's humans placed below the four rows, two a line, and whose total the chest pays.
        var below = new TMP_Text?[4];
        for (int i = 0; i < below.Length; i++)
            below[i] = Label($"Human Below {i + 1}", panel, "", 44f, Ink, new Vector2(420f, 56f), new Vector2(i % 2 == 0 ? -210f : 210f, -262f - (i / 2) * 58f));
        var owner = Label("Chest Owner", panel, "", 38f, Ink, new Vector2(420f, 50f), new Vector2(230f, -560f), TextAlignmentOptions.Left);

        var panelComp = panel.GameObject.AddComponent<UIRankingPanel>();
        panelComp.playerRanks = ranks;
        panelComp.fourthRankText = fourth;
        panelComp.humanBelowTexts = below;
        panelComp.chestOwnerText = owner;
        ui.Ranking = panelComp;
        panel.GameObject.SetActive(false);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pos, Vector2? pivot = null) =>
        ShutterRush.Scenes.InterfaceKit.Rect(name, parent, anchorMin, anchorMax, size, pos, pivot);

    private static TMP_Text ShadowLabel(string name, Transform parent, string text, float size, Color color, Vector2 box, Vector2 pos) =>
        ShutterRush.Scenes.InterfaceKit.ShadowLabel(name, parent, text, size, color, box, pos);

    private static TextMeshProUGUI Label(string name, Transform parent, string text, float size, Color color, Vector2 box, Vector2 pos,
        TextAlignmentOptions align = TextAlignmentOptions.Center)
    {
        var t = Rect(name, parent, Centre, Centre, box, pos).GameObject.AddComponent<TextMeshProUGUI>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.EnableWordWrapping = false;
        return t;
    }
}
