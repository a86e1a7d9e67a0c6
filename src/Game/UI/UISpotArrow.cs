// The off-screen pointer: while a level runs and the current step's photo spot is out of view, an arrow stands at
// the screen's edge pointing at it, nudging towards it in a small loop; it hides as soon as the spot comes into view.
// Reads the spot list, the step and the game state; the placement is EdgeArrow's rule.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tinderbox.Variables;

namespace ShutterRush.UI;

public sealed class UISpotArrow : Component
{
    /// <summary>Directions drawn (one texture each): every 11.25 degrees.</summary>
    public const int Directions = 32;

    public TransformListVariable camSpotTransforms = null!;
    public IntVariable currentStep = null!;
    public GameStateVariable gameState = null!;
    public GameStateSO playingState = null!;

    /// <summary>Anchored at the arrow's viewport point; shown only while it points.</summary>
    public RectTransform holder = null!;
    public Image arrow = null!;

    /// <summary>Where the arrow may stand (viewport units): clear of the score list and the photo timer at the top.</summary>
    public Vector2 boxMin = new(0.08f, 0.07f), boxMax = new(0.92f, 0.66f);

    /// <summary>What counts as in view (viewport units): all but a thin rim, and the top strip under the coin counter.</summary>
    public Vector2 viewMin = new(0.03f, 0.03f), viewMax = new(0.97f, 0.86f);

    /// <summary>The point aimed at, above the spot's marker, so a spot just below the screen's edge counts as out of view.</summary>
    public float heightAboveSpot = 0.5f;

    /// <summary>How far (canvas units) and how often (per second) the arrow nudges towards the spot.</summary>
    public float nudge = 16f, nudgeRate = 1.6f;

    /// <summary>The current placement (default while hidden).</summary>
    public EdgeArrowPlacement Placement { get; private set; }

    [NonSerialized] private int _shownDirection = -1;
    [NonSerialized] private Sprite?[]? _sprites;

    // Every direction drawn while the game scene loads: one made in play would be the frame's garbage (a texture).
    protected override void Start()
    {
        _sprites = new Sprite?[Directions];
        for (int k = 0; k < Directions; k++) _sprites[k] = ShutterRush.Scenes.InterfaceKit.Arrow(k * 360 / Directions);
    }

    protected override void LateUpdate()
    {
        Placement = Place();
        if (holder.GameObject.ActiveSelf != Placement.Visible) holder.GameObject.SetActive(Placement.Visible);
        if (!Placement.Visible) return;
        holder.AnchorMin = holder.AnchorMax = Placement.Anchor;
        float a = Placement.AngleDegrees * MathF.PI / 180f;
        float push = nudge * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * nudgeRate * Time.UnscaledTime));
        holder.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * push;
        int k = ((int)MathF.Round(Placement.AngleDegrees / (360f / Directions)) % Directions + Directions) % Directions;
        if (k != _shownDirection)
        {
            _shownDirection = k;
            arrow.Sprite = _sprites?[k] ?? ShutterRush.Scenes.InterfaceKit.Arrow(k * 360 / Directions);
        }
    }

    private EdgeArrowPlacement Place()
    {
        if (!ReferenceEquals(gameState.v, playingState)) return default;
        int step = currentStep.v;
        if (step < 0 || step >= camSpotTransforms.Count) return default;
        var spot = camSpotTransforms[step];
        var cam = Camera.Main;
        if (spot is null || cam is null) return default;
        var v = cam.WorldToViewportPoint(spot.Position + new Vector3(0f, heightAboveSpot, 0f));
        return EdgeArrow.Place(v, cam.Aspect, boxMin, boxMax, viewMin, viewMax);
    }
}
