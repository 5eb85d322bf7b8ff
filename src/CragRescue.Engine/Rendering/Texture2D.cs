using System.Buffers.Binary;

namespace CragRescue.Engine.Rendering;

public enum TextureFilter { Point, Bilinear, Trilinear }
public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// A picture the renderers and UI images draw. It is either a file under content/ (decoded by the
/// window's backend on first use; headless only its size is read) or pixels held here (made in code,
/// downloaded, or a video frame) that can change every frame: a change bumps <see cref="Version"/>
/// and the GPU copy follows.
/// </summary>
public sealed class Texture2D
{
    byte[]? _pixels;
    byte[]? _encoded;
    /// <summary>Pixels still being painted on a worker; copied in when something first needs them.</summary>
    volatile Task<byte[]>? _painting;
    static readonly object PaintingGate = new();

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Path of the file it comes from, or null for a texture made in code.</summary>
    public string? FilePath { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    /// <summary>Grows when the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, top row first; null for a file texture.</summary>
    public ReadOnlySpan<byte> Pixels
    {
        get { AwaitPainting(); return _pixels; }
    }

    internal byte[]? PixelArray
    {
        get { AwaitPainting(); return _pixels; }
    }
    /// <summary>The file or downloaded bytes in their image format (PNG, JPEG, ...), for the backend to decode.</summary>
    internal byte[]? Encoded => _encoded;
    internal string EncodedExtension { get; private set; } = ".png";

    /// <summary>A blank texture of the given size, to be filled with <see cref="SetPixels"/>.</summary>
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture of {width}x{height} is not possible");
        Name = name;
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A texture of its own whose pixels <paramref name="painting"/> is still making (a built-in picture):
    /// whatever reads them first waits for it.</summary>
    internal Texture2D(int width, int height, string name, Task<byte[]> painting) : this(width, height, name)
    {
        _painting = painting;
        Version = 1;
    }

    void AwaitPainting()
    {
        if (_painting is null) return;
        lock (PaintingGate)
        {
            if (_painting is not { } painting) return;
            painting.GetAwaiter().GetResult().CopyTo(_pixels!, 0);
            _painting = null;
        }
    }

    Texture2D(string name, string? path, byte[]? encoded, int width, int height, string extension)
    {
        Name = name;
        FilePath = path;
        _encoded = encoded;
        Width = width;
        Height = height;
        EncodedExtension = extension;
    }

    /// <summary>A texture from an image file; its size is read from the file header where it can be.</summary>
    public static Texture2D FromFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"no image at {path}", path);
        var bytes = File.ReadAllBytes(path);
        var (w, h) = ReadSize(bytes);
        return new Texture2D(Path.GetFileNameWithoutExtension(path), path, bytes, w, h, Path.GetExtension(path).ToLowerInvariant());
    }

    /// <summary>A texture from image bytes (a download); <paramref name="extension"/> names the format.</summary>
    public static Texture2D FromEncoded(byte[] bytes, string name = "download", string extension = ".png")
    {
        var (w, h) = ReadSize(bytes);
        return new Texture2D(name, null, bytes, w, h, extension);
    }

    /// <summary>A texture from a downloaded image (decoded by the window's backend when first drawn).</summary>
    public static Texture2D FromDownload(Net.DownloadedTexture download, string name = "download")
        => new(name, null, download.Bytes, download.Width, download.Height, download.Extension);

    /// <summary>Replaces all pixels (RGBA, top row first) and, if given, the size.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba, int? width = null, int? height = null)
    {
        AwaitPainting();
        int w = width ?? Width, h = height ?? Height;
        if (rgba.Length != w * h * 4) throw new ArgumentException($"{w}x{h} RGBA needs {w * h * 4} bytes, not {rgba.Length}");
        if (_pixels is null || _pixels.Length != rgba.Length) _pixels = new byte[rgba.Length];
        rgba.CopyTo(_pixels);
        _encoded = null;
        Width = w;
        Height = h;
        Version++;
    }

    /// <summary>Writes one pixel; call <see cref="Apply"/> after a batch of them.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        AwaitPainting();
        if (_pixels is null) throw new InvalidOperationException($"texture '{Name}' comes from a file; its pixels are not held here");
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        _pixels[i] = c.R8; _pixels[i + 1] = c.G8; _pixels[i + 2] = c.B8; _pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        AwaitPainting();
        if (_pixels is null || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Marks pixel changes made with <see cref="SetPixel"/> for upload.</summary>
    public void Apply() => Version++;

    /// <summary>Width and height from a PNG or JPEG header; (1, 1) when the format is not recognised
    /// (the backend then learns the real size when it decodes).</summary>
    internal static (int W, int H) ReadSize(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G')
            return (BinaryPrimitives.ReadInt32BigEndian(b[16..]), BinaryPrimitives.ReadInt32BigEndian(b[20..]));
        if (b.Length > 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < b.Length)
            {
                if (b[i] != 0xFF) { i++; continue; }
                byte marker = b[i + 1];
                int len = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
                if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
                    return (BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]));
                i += 2 + len;
            }
        }
        return (1, 1);
    }

    internal void LearnSize(int w, int h) { Width = w; Height = h; }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
