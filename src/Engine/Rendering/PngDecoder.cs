using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// Reads PNG files (every colour type and bit depth, interlaced or not) with StbImageSharp, a
/// managed port of stb_image. Everything comes out as RGBA rows from the top. A file that cannot
/// be read throws <see cref="FormatException"/> with the reason, whatever the decoder threw.
/// </summary>
internal static class PngDecoder
{
    /// <summary>Largest side a texture may have.</summary>
    public const int MaxSide = 8192;

    // Deflate expands at most about 1032 to 1: an image larger than that of its file is a lie.
    private const long MaxExpansion = 1032;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        if (!file.AsSpan().StartsWith(Signature)) throw new FormatException("not a PNG file");
        // The header is checked before decoding so that a damaged size cannot ask for gigabytes.
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(file, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception e)
        {
            throw new FormatException($"the PNG header cannot be read ({Reason(e)})", e);
        }
        if (info is not { } header) throw new FormatException("the PNG header cannot be read");
        if (header.Width is <= 0 or > MaxSide || header.Height is <= 0 or > MaxSide)
            throw new FormatException($"PNG size {header.Width} x {header.Height} is not 1..{MaxSide}");
        if ((long)header.Width * header.Height > file.LongLength * MaxExpansion)
            throw new FormatException($"PNG size {header.Width} x {header.Height} does not fit in a file of {file.Length} bytes");

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            // The decoder reports bad data with several exception types; to the game they are all one.
            throw new FormatException($"the PNG cannot be decoded ({Reason(e)})", e);
        }
        if (image is null || image.Width != header.Width || image.Height != header.Height
            || image.Data is null || image.Data.Length != (long)image.Width * image.Height * 4)
            throw new FormatException("the PNG decoder returned an image of the wrong size");
        return (image.Width, image.Height, image.Data);
    }

    private static string Reason(Exception e) =>
        string.IsNullOrWhiteSpace(e.Message) ? e.GetType().Name : e.Message.TrimEnd('.');
}
