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
        var rnd = new Mutations(seed);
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
    private static byte[] Mutate(byte[] good, Mutations rnd)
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

    /// <summary>
    /// The test's own seeded source (SplitMix64): the engine's Rng is one global stream that tests
    /// running in parallel would interleave, and a failing variant must be found again by its number.
    /// </summary>
    private sealed class Mutations(int seed)
    {
        private ulong _state = (ulong)seed * 0x9E3779B97F4A7C15UL + 1;

        public int Next(int maxExclusive) => (int)(NextULong() % (ulong)maxExclusive);

        public int Next(int minInclusive, int maxExclusive) => minInclusive + Next(maxExclusive - minInclusive);

        public void NextBytes(byte[] bytes)
        {
            for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)NextULong();
        }

        private ulong NextULong()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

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
