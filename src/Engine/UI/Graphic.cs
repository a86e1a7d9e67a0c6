// Base of everything the canvas draws: a colour, a material (read for the mask mode), and whether the pointer can hit it.
// Subclasses describe themselves as draw commands; the backend paints those commands and nothing else.
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.UI;

public abstract class Graphic : Component, ITweenColorTarget
{
    /// <summary>Property a material sets to 6 (not equal) to draw only where the enclosing Mask does not cover.</summary>
    public const string StencilCompProperty = "_StencilComp";

    /// <summary>The "not equal" stencil comparison: outside the enclosing mask.</summary>
    public const int StencilNotEqual = 6;

    internal static readonly int StencilCompId = Shader.PropertyToID(StencilCompProperty);

    private static Material? s_defaultMaterial;

    [NonSerialized] internal Selectable? TintOwner;

    private Color _color = Color.White;
    private bool _raycastTarget = true;
    private Material? _material;

    public virtual Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>Whether the pointer can hit this element (and so be stopped by it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => Set(ref _raycastTarget, value);
    }

    /// <summary>An authored material; null uses <see cref="DefaultMaterial"/>.</summary>
    public Material? Material
    {
        get => _material;
        set => SetReference(ref _material, value);
    }

    /// <summary>Stores a value that changes what is drawn; only a different value moves the canvas version.</summary>
    private protected void Set<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        InterfaceChanges.Touch(this);
    }

    private protected void SetReference<T>(ref T field, T value) where T : class?
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        InterfaceChanges.Touch(this);
    }

    /// <summary>The material shared by graphics without their own.</summary>
    public static Material DefaultMaterial => s_defaultMaterial ??= new Material("Default UI Material");

    /// <summary>Asked once per drawn frame; the canvas reads its stencil comparison to choose the mask mode.</summary>
    public virtual Material MaterialForRendering => Material ?? DefaultMaterial;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" needs a RectTransform; create it with GameObject.CreateWith<RectTransform>.");

    /// <summary>The root canvas this element draws in, or null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) found = c;
            return found;
        }
    }

    /// <summary>Colour alpha as a property of its own, for fades.</summary>
    public float Alpha
    {
        get => Color.a;
        set
        {
            var c = Color;
            c.a = value;
            Color = c;
        }
    }

    System.Numerics.Vector4 ITweenColorTarget.TweenColor
    {
        get => Color.ToVector4();
        set => Color = Color.FromVector4(value);
    }

    /// <summary>Appends this element's draw commands; the rectangle is already in step with its anchors.</summary>
    internal abstract void Populate(UIDrawContext context);
}
