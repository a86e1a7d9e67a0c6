// Assembles a character from interchangeable bodies, skin and hair materials, hair shapes and head attachments,
// optionally at random each time it is enabled. Every choice steps with wrap-around in both directions.
using Engine;
using Engine.Rendering;

namespace ShutterRush;

public sealed class CustomizableController : Component
{
    public List<Transform> Avatars = new();
    public customizableMat[] materials = Array.Empty<customizableMat>();
    public SkinnedMeshRenderer? eyebrowsSMR;
    public MeshRenderer? hairMR;
    public Mesh[] hairTypes = Array.Empty<Mesh>();
    public MeshFilter? headAttachMF;
    public Mesh[] headAttachs = Array.Empty<Mesh>();
    public bool isRandomized;

    [NonSerialized] private Renderer? _skinSMR;
    /// <summary>
    /// These indices start at 0 whatever the scene shows; only the avatar index is matched to it,
    /// in Awake. A first step to the right therefore selects entry 1.
    /// </summary>
    [NonSerialized] private int _currentSkinMatIndex;
    [NonSerialized] private int _currentHairMatIndex;
    [NonSerialized] private int _currentHairTypeIndex;
    [NonSerialized] private int _currentVariantIndex;
    [NonSerialized] private int _currentHeadAttachIndex;
    [NonSerialized] private Transform? _currentAvatar;
    [NonSerialized] private int _currentAvatarIndex;
    [NonSerialized] private MeshFilter? _hairMF;

    public int CurrentSkinMatIndex => _currentSkinMatIndex;
    public int CurrentHairMatIndex => _currentHairMatIndex;
    public int CurrentHairTypeIndex => _currentHairTypeIndex;
    public int CurrentVariantIndex => _currentVariantIndex;
    public int CurrentHeadAttachIndex => _currentHeadAttachIndex;
    public int CurrentAvatarIndex => _currentAvatarIndex;
    public Transform? CurrentAvatar => _currentAvatar;

    /// <summary>The renderer of the body shown now.</summary>
    public Renderer? SkinRenderer => _skinSMR;

    /// <summary>Every choice at once, as indices into the authored lists.</summary>
    public CharacterLook CurrentLook => new(_currentAvatarIndex, _currentSkinMatIndex, _currentHairMatIndex, _currentHairTypeIndex, _currentVariantIndex, _currentHeadAttachIndex);

    /// <summary>Shows <paramref name="look"/> in one go (each index wrapped into its list): body, skin, hair and attachment.</summary>
    public void ShowLook(CharacterLook look)
    {
        _currentSkinMatIndex = Wrap(look.SkinMat, materials.Length);
        _currentHairMatIndex = Wrap(look.HairMat, materials.Length);
        _currentHairTypeIndex = Wrap(look.HairType, hairTypes.Length);
        _currentVariantIndex = Wrap(look.Variant, VariantCount);
        _currentHeadAttachIndex = Wrap(look.HeadAttach, headAttachs.Length);
        if (Avatars.Count > 0) SwitchAvatar(Wrap(look.Avatar, Avatars.Count));
        Wear(hairMR, _currentHairMatIndex);
        Wear(eyebrowsSMR, _currentHairMatIndex);
        if (HairFilter is { } hairMF && hairTypes.Length > 0) hairMF.SharedMesh = hairTypes[_currentHairTypeIndex];
        if (headAttachMF is not null && headAttachs.Length > 0) headAttachMF.SharedMesh = headAttachs[_currentHeadAttachIndex];
    }

    // Also for a hair renderer authored after this component woke.
    private MeshFilter? HairFilter => _hairMF ??= hairMR?.GameObject.GetComponent<MeshFilter>();

    private static int Wrap(int index, int count) => count <= 0 ? 0 : ((index % count) + count) % count;

    /// <summary>Steps an index by one (back when <paramref name="left"/>) and wraps it into [0, maxIndex).</summary>
    public static int Step(int index, int maxIndex, bool left)
    {
        // The remainder keeps the sign of the dividend, so stepping left from 0 with five entries
        // gives -1, which the next line turns into 4; stepping right from 4 gives 5 % 5 = 0.
        // maxIndex must be above zero, because an integer remainder by zero throws.
        int next = (index + (left ? -1 : 1)) % maxIndex;
        return next < 0 ? maxIndex - 1 : next;
    }

    protected override void Awake()
    {
        foreach (var child in Transform.Children)
        {
            // The first active direct child with a skinned mesh counts as the body; hidden bodies
            // and other children are passed over.
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<SkinnedMeshRenderer>() is null) continue;
            _currentAvatar = child;
            break;
        }
        if (_currentAvatar is not null)
        {
            _currentAvatarIndex = Avatars.IndexOf(_currentAvatar);
            if (_currentAvatarIndex < 0)
            {
                // So that switching bodies can come back to the one shown at the start.
                Avatars.Add(_currentAvatar);
                _currentAvatarIndex = Avatars.Count - 1;
            }
            _skinSMR = _currentAvatar.GameObject.GetComponent<SkinnedMeshRenderer>();
        }
        _hairMF = hairMR?.GameObject.GetComponent<MeshFilter>();
    }

    protected override void OnEnable()
    {
        if (isRandomized) RandomizeCharacter();
    }

    /// <summary>
    /// Counted on the first family only, yet the index is used on whichever family is worn, so the
    /// families need equally long variant lists.
    /// </summary>
    private int VariantCount => materials.Length > 0 ? materials[0].variants.Length : 0;

    public void RandomizeCharacter()
    {
        _currentHairMatIndex = Rand.Range(0, materials.Length);
        _currentHairTypeIndex = Rand.Range(0, hairTypes.Length);
        _currentAvatarIndex = Rand.Range(0, Avatars.Count);
        // Each switch steps its fresh draw back by one, which keeps the choice uniform.
        SwitchHairMat(true);
        SwitchHairType(true);
        SwitchAvatar(true);
        // Drawn after the hair and body are dressed, so those calls still use the previous
        // variant; SwitchVariant then dresses the new body again with the new one.
        _currentVariantIndex = Rand.Range(0, VariantCount);
        SwitchVariant(true);
    }

    public void SwitchSkinMat(bool left)
    {
        _currentSkinMatIndex = Step(_currentSkinMatIndex, materials.Length, left);
        Wear(_skinSMR, _currentSkinMatIndex);
    }

    public void SwitchHairMat(bool left)
    {
        _currentHairMatIndex = Step(_currentHairMatIndex, materials.Length, left);
        Wear(hairMR, _currentHairMatIndex);
        Wear(eyebrowsSMR, _currentHairMatIndex);
    }

    public void SwitchHairType(bool left)
    {
        _currentHairTypeIndex = Step(_currentHairTypeIndex, hairTypes.Length, left);
        if (HairFilter is { } hairMF) hairMF.SharedMesh = hairTypes[_currentHairTypeIndex];
    }

    public void SwitchHeadAttach(bool left)
    {
        _currentHeadAttachIndex = Step(_currentHeadAttachIndex, headAttachs.Length, left);
        if (headAttachMF is not null) headAttachMF.SharedMesh = headAttachs[_currentHeadAttachIndex];
    }

    /// <summary>The body takes the new variant; the hair keeps its material until the next hair switch.</summary>
    public void SwitchVariant(bool left)
    {
        _currentVariantIndex = Step(_currentVariantIndex, VariantCount, left);
        Wear(_skinSMR, _currentSkinMatIndex);
    }

    public void SwitchAvatar(bool left)
    {
        _currentAvatarIndex = Step(_currentAvatarIndex, Avatars.Count, left);
        SwitchAvatar(_currentAvatarIndex);
    }

    /// <summary>
    /// Takes the index as it is, without wrapping, so it must lie within Avatars.
    /// </summary>
    public void SwitchAvatar(int avatar)
    {
        // Hiding the old body comes before showing the new one: when both are the same object, it
        // must end up active.
        _currentAvatar?.GameObject.SetActive(false);
        var body = Avatars[avatar];
        _skinSMR = body.GameObject.GetComponent<SkinnedMeshRenderer>();
        Wear(_skinSMR, _currentSkinMatIndex);
        body.GameObject.SetActive(true);
        _currentAvatar = body;
        _currentAvatarIndex = avatar;
    }

    private void Wear(Renderer? renderer, int family)
    {
        if (renderer is null || materials.Length == 0) return;
        renderer.SharedMaterial = materials[family].variants[_currentVariantIndex];
    }
}
