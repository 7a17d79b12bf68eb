using System.Buffers.Binary;
using Engine.Rendering;
using Engine.Storage;

namespace Engine.Tests.Rendering;

/// <summary>Damaged PNGs, made by seeded mutation of good ones: every one loads or fails with a <see cref="ResourceLoadException"/>.</summary>
public class PngMutationTests
{
    private const int Variants = 3000;

    [Theory]
    [InlineData(6, 11)]
    [InlineData(2, 12)]
    public void Mutated_pngs_fail_only_with_a_resource_load_error(int colorType, int seed)
    {
        const int w = 9, h = 6;
        var rnd = new Random(seed);
        var rgba = new byte[w * h * 4];
        rnd.NextBytes(rgba);
        if (colorType == 2) for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        byte[] good = TextureTests.EncodePng(rgba, w, h, colorType);
        const string path = "/resources/textures/mutant.png";

        var escaped = new List<string>();
        int loaded = 0;
        for (int n = 0; n < Variants; n++)
        {
            byte[] bad = Mutate(good, rnd);
            try
            {
                var t = Texture.FromPng(path, bad);
                Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
                loaded++;
            }
            catch (ResourceLoadException e)
            {
                Assert.Equal(path, e.FilePath);
                Assert.False(string.IsNullOrWhiteSpace(e.Reason), $"variant {n}: no reason");
            }
            catch (Exception e)
            {
                escaped.Add($"variant {n}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(escaped.Count == 0, $"{escaped.Count} of {Variants} escaped:\n" + string.Join("\n", escaped.Take(20)));
        // Both outcomes occur: a mutation test that rejects (or accepts) everything tests little.
        Assert.InRange(loaded, 1, Variants - 1);
    }

    /// <summary>One to three of: a flipped bit, a byte set to an edge value, a chunk length overwritten, a cut, an insertion, a removal.</summary>
    private static byte[] Mutate(byte[] good, Random rnd)
    {
        var bytes = new List<byte>(good);
        int ops = rnd.Next(1, 4);
        for (int k = 0; k < ops && bytes.Count > 0; k++)
        {
            int at = rnd.Next(bytes.Count);
            switch (rnd.Next(7))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << rnd.Next(8));
                    break;
                case 1:
                    bytes[at] = EdgeBytes[rnd.Next(EdgeBytes.Length)];
                    break;
                case 2:
                {
                    // A chunk length: the IHDR's, or one further on.
                    int chunk = ChunkStarts(good)[rnd.Next(ChunkStarts(good).Count)];
                    if (chunk + 4 > bytes.Count) break;
                    var length = new byte[4];
                    BinaryPrimitives.WriteInt32BigEndian(length, EdgeLengths[rnd.Next(EdgeLengths.Length)]);
                    for (int i = 0; i < 4; i++) bytes[chunk + i] = length[i];
                    break;
                }
                case 3:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 4:
                {
                    var extra = new byte[rnd.Next(1, 9)];
                    rnd.NextBytes(extra);
                    bytes.InsertRange(at, extra);
                    break;
                }
                case 5:
                    bytes.RemoveRange(at, Math.Min(rnd.Next(1, 9), bytes.Count - at));
                    break;
                default:
                {
                    // Inside the IHDR data: size, depth, colour type, interlacing.
                    int field = 16 + rnd.Next(13);
                    if (field < bytes.Count) bytes[field] = (byte)rnd.Next(256);
                    break;
                }
            }
        }
        return bytes.ToArray();
    }

    private static readonly byte[] EdgeBytes = [0, 1, 0x7F, 0x80, 0xFE, 0xFF];
    private static readonly int[] EdgeLengths = [0, 4, 12, 13, 0x7FFFFFF0, int.MaxValue, -1, 1 << 20];

    private static List<int> ChunkStarts(byte[] png)
    {
        var starts = new List<int>();
        for (int pos = 8; pos + 8 <= png.Length;)
        {
            starts.Add(pos);
            pos += 12 + BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
        }
        return starts;
    }
}
