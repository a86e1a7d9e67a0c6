using Engine.Rendering;
using Engine.UI;

namespace ShutterRush.UI;

/// <summary>An image drawn only where the enclosing mask does not cover it: a hole punched into an overlay (tutorial spotlights).</summary>
public class CutoutMaskUI : Image
{
    public static readonly int StencilComp = Shader.PropertyToID("_StencilComp");

    private Material? _source;
    private int _sourceVersion = -1;
    private Material? _copy;

    // The copy is made again whenever the standard material changes; a new copy every frame would only add garbage.
    public override Material MaterialForRendering
    {
        get
        {
            var source = base.MaterialForRendering;
            if (_copy is null || !ReferenceEquals(source, _source) || source.Version != _sourceVersion)
            {
                _copy = new Material(source);
                _copy.SetFloat(StencilComp, StencilNotEqual);
                _source = source;
                _sourceVersion = source.Version;
            }
            return _copy;
        }
    }
}
