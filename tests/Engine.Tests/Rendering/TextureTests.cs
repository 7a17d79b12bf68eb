/*
 * Tests texture loading and pixel access with PNG files that it encodes itself. EncodePng filters
 * the rows, compresses them with zlib and writes the signature and the chunks through Chunk. The
 * loading test puts the result under a temporary Resources root and compares the decoded pixels
 * with the source bytes, so encoder and loader must agree on every filter. TextureLibraryTests
 * uses the same encoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>A PNG with one row per filter type (none, sub, up, average, Paeth), as encoders write them.</summary>
    internal static byte[] EncodePng(byte[] rgba, int w, int h, int colorType)
    {
        // The input has four bytes per pixel in either case; for a color type other than 6 the
        // alpha byte is dropped.
        int ch = colorType == 6 ? 4 : 3;
        int stride = w * ch;
        // Each row is preceded by one byte for its filter type: 7 RGBA pixels give a stride of 28,
        // so 10 rows take 290 bytes.
        var raw = new byte[(stride + 1) * h];
        // PNG filters treat the row above the first one as zeros.
        var prev = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            var cur = new byte[stride];
            for (int x = 0; x < w; x++)
                for (int c = 0; c < ch; c++) cur[x * ch + c] = rgba[(y * w + x) * 4 + c];
            // An image needs at least five rows to reach all the filters; ten rows use each twice.
            byte filter = (byte)(y % 5);
            raw[y * (stride + 1)] = filter;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are unfiltered bytes of the same channel: left, above and upper
                // left. Left of the first pixel they count as zero.
                int a = i >= ch ? cur[i - ch] : 0, b = prev[i], cc = i >= ch ? prev[i - ch] : 0;
                int pred = filter switch
                {
                    1 => a, 2 => b, 3 => (a + b) >> 1,
                    4 => Paeth(a, b, cc),
                    _ => 0,
                };
                // The difference wraps modulo 256: 10 minus a prediction of 250 is stored as 16,
                // and the decoder gets 266, which wraps back to 10.
                raw[y * (stride + 1) + 1 + i] = (byte)(cur[i] - pred);
            }
            prev = cur;
        }
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel; the bytes left at zero select the standard compression and
        // filter methods and no interlacing.
        ihdr[8] = 8; ihdr[9] = (byte)colorType;
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The zlib stream must be disposed before ToArray, since closing it writes the last
            // compressed bytes; leaveOpen keeps the buffer usable afterwards.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
            // Split the data over two chunks, as large images are.
            var all = z.ToArray();
            Chunk(ms, "IDAT", all[..(all.Length / 2)]);
            Chunk(ms, "IDAT", all[(all.Length / 2)..]);
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 15 the estimate is 15, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length covers the data alone, not the type or the checksum.
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // CRC: not checked
    }

    [Theory]
    [InlineData(6)]
    [InlineData(2)]
    public void PngsLoadFromResourcesPixelForPixel(int colorType)
    {
        const int w = 7, h = 10;
        var rgba = new byte[w * h * 4];
        Rng.Seed(3);
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)Rng.NextUInt();
        // Color type 2 stores no alpha, so the loaded pixels are expected to be opaque.
        if (colorType == 2) for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;

        string root = Path.Combine(Path.GetTempPath(), "tex-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "textures"));
        string oldRoot = Engine.Storage.Resources.Root;
        try
        {
            File.WriteAllBytes(Path.Combine(root, "textures", "paint.png"), EncodePng(rgba, w, h, colorType));
            Engine.Storage.Resources.Root = root;
            var t = Texture.Load("textures/paint");
            Assert.Equal((w, h), (t.Width, t.Height));
            Assert.Equal(rgba, t.Pixels);

            var e = Assert.Throws<Engine.Storage.ResourceLoadException>(() => Texture.Load("textures/missing"));
            // The name was given without an extension, so the message shows the file name that was
            // looked for.
            Assert.Contains("missing.png", e.Message);
            File.WriteAllBytes(Path.Combine(root, "textures", "bad.png"), [1, 2, 3]);
            Assert.Throws<Engine.Storage.ResourceLoadException>(() => Texture.Load("textures/bad.png"));
        }
        finally
        {
            Engine.Storage.Resources.Root = oldRoot;
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void ApplyBumpsTheVersionSoTheRendererResendsThePixels()
    {
        var t = Texture.Stripes(16, 2, Color.Blue, Color.White);
        int v = t.Version;
        t.SetPixel(3, 4, Color.Red);
        Assert.Equal(Color.Red, t.GetPixel(3, 4));
        t.Apply();
        // The version was read before SetPixel, so a rise of exactly one shows that SetPixel does
        // not raise it by itself.
        Assert.Equal(v + 1, t.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(16, 0));
    }
}
