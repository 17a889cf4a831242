using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// The user-interface fonts: DejaVu Sans (regular and bold) rasterised large and mipmapped, so text stays crisp
/// from small captions to titles; raylib's own font when the files are missing.
/// </summary>
internal sealed class FontBook : IDisposable
{
    public const int BaseSize = 96;
    private const string Folder = "/usr/share/fonts/truetype/dejavu/";
    private const string Extra = "äöüÄÖÜßéèàçñ€£°×÷•…–—‘’“”·";
    private bool _ownsRegular, _ownsBold;

    public Font Regular { get; private set; }

    public Font Bold { get; private set; }

    /// <summary>True when DejaVu was found (false means the blocky built-in font is in use).</summary>
    public bool HasDejaVu => _ownsRegular;

    public void Load()
    {
        (Regular, _ownsRegular) = LoadOne(Path.Combine(Folder, "DejaVuSans.ttf"));
        (Bold, _ownsBold) = LoadOne(Path.Combine(Folder, "DejaVuSans-Bold.ttf"));
        if (!_ownsBold) Bold = Regular;
    }

    private static (Font, bool) LoadOne(string path)
    {
        if (!File.Exists(path)) return (GetFontDefault(), false);
        string chars = AsciiPrintable() + Extra;
        int n = 0;
        int[] cps = LoadCodepoints(chars, ref n);
        Font f = LoadFontEx(path, BaseSize, cps, n);
        if (!IsFontValid(f)) return (GetFontDefault(), false);
        Texture2D tex = f.Texture;
        GenTextureMipmaps(ref tex);
        f.Texture = tex;
        SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return (f, true);
    }

    private static string AsciiPrintable()
    {
        var c = new char[95];
        for (int i = 0; i < 95; i++) c[i] = (char)(32 + i);
        return new string(c);
    }

    /// <summary>Spacing between letters for a size (the built-in font needs some; DejaVu none).</summary>
    public float Spacing(float size) => HasDejaVu ? 0f : size / 10f;

    public void Dispose()
    {
        if (_ownsRegular) UnloadFont(Regular);
        if (_ownsBold) UnloadFont(Bold);
        _ownsRegular = _ownsBold = false;
    }
}
