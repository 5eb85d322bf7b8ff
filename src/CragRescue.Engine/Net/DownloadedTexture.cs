using System.Buffers.Binary;

namespace CragRescue.Engine.Net;

/// <summary>
/// A downloaded image, still encoded: its bytes, format and size as read from its header. The renderer
/// turns the bytes into a texture (the window's image loader reads PNG and JPEG from memory); headless, the
/// size is all anyone needs.
/// </summary>
public sealed class DownloadedTexture
{
    /// <summary>Larger images are refused: nothing the game shows needs more.</summary>
    public const int MaxSide = 8192;

    DownloadedTexture(byte[] bytes, ImageFormat format, int width, int height)
    {
        Bytes = bytes;
        Format = format;
        Width = width;
        Height = height;
    }

    public byte[] Bytes { get; }
    public ImageFormat Format { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The file extension the image loader wants (".png", ".jpg").</summary>
    public string Extension => Format == ImageFormat.Png ? ".png" : ".jpg";

    /// <summary>Reads the header; null with a reason when the bytes are not a PNG or JPEG image of a sane size.</summary>
    public static DownloadedTexture? FromBytes(byte[] bytes, out string? error)
    {
        error = null;
        if (!TryReadSize(bytes, out var format, out int w, out int h))
        {
            error = "not a PNG or JPEG image";
            return null;
        }
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
        {
            error = $"image size {w}x{h} is not allowed";
            return null;
        }
        return new DownloadedTexture(bytes, format, w, h);
    }

    static bool TryReadSize(ReadOnlySpan<byte> b, out ImageFormat format, out int width, out int height)
    {
        format = default;
        width = height = 0;
        ReadOnlySpan<byte> png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length >= 24 && b.StartsWith(png) && b.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            format = ImageFormat.Png;
            width = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(b[16..]));
            height = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(b[20..]));
            return true;
        }
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return false;
        // Walk the JPEG markers to the first start-of-frame, which holds the size.
        int i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return false;
            byte marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
            int length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (length < 2) return false;
            bool startOfFrame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (startOfFrame)
            {
                if (i + 9 > b.Length) return false;
                format = ImageFormat.Jpeg;
                height = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                return true;
            }
            i += 2 + length;
        }
        return false;
    }
}
