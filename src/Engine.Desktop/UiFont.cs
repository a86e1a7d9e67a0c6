// The interface font: the machine's bold sans-serif face (found with fc-match), loaded once at a large size with
// mipmaps and trilinear filtering so text stays crisp when drawn small; raylib's built-in font when none is found.
// Also the text measurer the canvas lays out with, so wrapping matches the glyphs drawn.
using System.Diagnostics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

public sealed class UiFont : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size the glyph atlas is rendered at.</summary>
    public const int AtlasSize = 96;

    /// <summary>Line box height per em; glyphs sit centred in it.</summary>
    public const float LineSpacing = 1.2f;

    private readonly Dictionary<int, (int index, float advance)> _glyphs = new();
    private readonly bool _owned;
    private float _fallbackAdvance;

    private UiFont(Font font, bool owned, string? path)
    {
        Font = font;
        _owned = owned;
        Path = path;
    }

    public Font Font { get; }

    /// <summary>The file the font came from; null for raylib's built-in font.</summary>
    public string? Path { get; }

    /// <summary>Loads the face <c>fc-match</c> names for <paramref name="pattern"/>, else raylib's default font. Needs a window.</summary>
    public static UiFont Load(string pattern = "sans-serif:bold")
    {
        var path = FindFontFile(pattern);
        if (path is not null)
        {
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            for (int c = 160; c < 384; c++) codepoints.Add(c);
            codepoints.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2713 });
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints.ToArray(), codepoints.Count);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                var tex = font.Texture;
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                font.Texture = tex;
                var f = new UiFont(font, true, path);
                f.Index();
                return f;
            }
        }
        var def = new UiFont(Raylib.GetFontDefault(), false, null);
        def.Index();
        return def;
    }

    internal static string? FindFontFile(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private unsafe void Index()
    {
        var f = Font;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
            _glyphs[g.Value] = (i, adv);
        }
        _fallbackAdvance = _glyphs.TryGetValue('?', out var q) ? q.advance : f.BaseSize * 0.5f;
    }

    /// <summary>Atlas index and advance (atlas pixels) of a codepoint; '?' stands in for missing ones.</summary>
    internal (int index, float advance) Glyph(int codepoint) =>
        _glyphs.TryGetValue(codepoint, out var g) ? g : _glyphs.TryGetValue('?', out var q) ? q : (0, _fallbackAdvance);

    public float Advance(char c, float fontSize) => Glyph(c).advance * fontSize / Font.BaseSize;

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
