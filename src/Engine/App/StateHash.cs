namespace Engine.App;

/// <summary>
/// A fingerprint of every live object's world pose, bit for bit. Two runs that replay exactly give
/// the same value; replay checks and soak runs compare it across processes.
/// </summary>
public static class StateHash
{
    public static ulong Compute(Runtime runtime)
    {
        ulong h = 14695981039346656037UL;
        foreach (var go in runtime.AllObjects)
        {
            if (go.IsDestroyed) continue;
            var t = go.Transform;
            var p = t.Position;
            var r = t.Rotation;
            Mix(ref h, (ulong)go.Id);
            Mix(ref h, BitConverter.SingleToUInt32Bits(p.X));
            Mix(ref h, BitConverter.SingleToUInt32Bits(p.Y));
            Mix(ref h, BitConverter.SingleToUInt32Bits(p.Z));
            Mix(ref h, BitConverter.SingleToUInt32Bits(r.X));
            Mix(ref h, BitConverter.SingleToUInt32Bits(r.Y));
            Mix(ref h, BitConverter.SingleToUInt32Bits(r.Z));
            Mix(ref h, BitConverter.SingleToUInt32Bits(r.W));
        }
        return h;
    }

    private static void Mix(ref ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (v >> (i * 8)) & 0xFF;
            h *= 1099511628211UL;
        }
    }
}
