using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Opaque renderers that share a mesh and equal material values, ready for one instanced draw.
/// Reused from frame to frame: read it during the frame it was built for.
/// </summary>
public sealed class RenderBatch
{
    /// <summary>Members a new batch has room for.</summary>
    internal const int FirstRoom = 16;

    internal RenderBatch(int room = FirstRoom) => Transforms = new Matrix4x4[room];

    public Mesh Mesh { get; internal set; } = null!;
    public Texture? Texture { get; internal set; }
    public Color Color { get; internal set; }
    public Color Emission { get; internal set; }
    public bool Unlit { get; internal set; }
    public bool DoubleSided { get; internal set; }
    /// <summary>World matrices of the members (row vectors, as <see cref="Transform.LocalToWorldMatrix"/>); the first <see cref="Count"/> are valid.</summary>
    public Matrix4x4[] Transforms { get; private set; }
    public int Count { get; internal set; }

    /// <summary>Squared distance from the camera to the nearest member's origin, this frame.</summary>
    public float Distance { get; internal set; }

    /// <summary>The render world's frame this batch was last filled in.</summary>
    internal int Frame = int.MinValue;

    internal void Reset(in BatchKey key)
    {
        Mesh = key.Mesh;
        Texture = key.Texture;
        Color = key.Color;
        Emission = key.Emission;
        Unlit = key.Unlit;
        DoubleSided = key.DoubleSided;
        Count = 0;
    }

    /// <summary>Takes free <paramref name="other"/>'s array (this batch's members copied in) and gives it this one's.</summary>
    internal void TradeTransforms(RenderBatch other)
    {
        var mine = Transforms;
        Transforms.AsSpan(0, Count).CopyTo(other.Transforms);
        Transforms = other.Transforms;
        other.Transforms = mine;
    }

    /// <summary>Swaps arrays with <paramref name="other"/>, each keeping its members (<paramref name="scratch"/> holds the fewer of them meanwhile).</summary>
    internal void SwapTransforms(RenderBatch other, Matrix4x4[] scratch)
    {
        var mine = Transforms;
        var theirs = other.Transforms;
        mine.AsSpan(0, Count).CopyTo(scratch);
        theirs.AsSpan(0, other.Count).CopyTo(mine);
        scratch.AsSpan(0, Count).CopyTo(theirs);
        Transforms = theirs;
        other.Transforms = mine;
    }

    /// <summary>Makes room for <paramref name="count"/> members at once, keeping those it has.</summary>
    internal void Reserve(int count)
    {
        if (Transforms.Length >= count) return;
        int size = Transforms.Length;
        while (size < count) size *= 2;
        var bigger = Transforms;
        Array.Resize(ref bigger, size);
        Transforms = bigger;
    }

    internal void Add(in Matrix4x4 world)
    {
        if (Count == Transforms.Length)
        {
            var bigger = Transforms;
            Array.Resize(ref bigger, Count * 2);
            Transforms = bigger;
        }
        Transforms[Count++] = world;
    }
}

/// <summary>What makes two renderers drawable in one call.</summary>
internal readonly record struct BatchKey(Mesh Mesh, Texture? Texture, Color Color, Color Emission, bool Unlit, bool DoubleSided);
