/*
 * Builds the named materials a level's scenery draws with and hands out the same instances to
 * whoever asks. The constructor makes the fixed set at once, some straight from the level's look,
 * some blended from it, and some in constant colours that stay the same whatever the look. The
 * finish row colours are made on demand by Row and kept per instance. Since the instances are
 * shared, tinting one shows on everything that wears it.
 */
using Engine;
using Engine.Rendering;

/// <summary>The shared materials of one level scene, made from its palette (renderers share them, so a level draws in few batches).</summary>
public sealed class LevelMaterials
{
    /// <summary>
    /// The look is read only here and not kept, so another look needs a new LevelMaterials.
    /// </summary>
    public LevelMaterials(LevelLook look)
    {
        Top = new Material("Platform Top", look.PlatformTop);
        Rim = new Material("Platform Rim", look.PlatformRim);
        Side = new Material("Platform Side", look.PlatformSide);
        Keel = new Material("Platform Keel", look.PlatformRim * 0.78f);
        Mark = new Material("Platform Mark", Color.Lerp(look.PlatformTop, look.PlatformRim, 0.35f));
        Wall = new Material("Wall", look.Wall);
        // A blend of 0.55 goes just past halfway to white: a wall channel of 0.2 becomes 0.2 + 0.8
        // * 0.55 = 0.64.
        WallCap = new Material("Wall Cap", Color.Lerp(look.Wall, Color.White, 0.55f));
        Rail = new Material("Rail", look.Rail);
        Deck = new Material("Bridge Deck", Color.Lerp(look.PlatformRim, new Color(0.2f, 0.24f, 0.35f), 0.45f));
        Sea = new Material("Sea", look.Sea);
        // Alpha is set after the blend, so it ends at 0.5 whatever alpha the sea colour has.
        SeaFoam = new Material("Sea Light", Color.Lerp(look.Sea, Color.White, 0.35f).WithAlpha(0.5f));
        Cloud = new Material("Cloud", new Color(1f, 1f, 1f, 0.6f)) { Unlit = true };
        Stone = new Material("Stone", Color.FromHex("#8D8F99"));
        StoneLight = new Material("Stone Light", Color.FromHex("#B3B5BF"));
        Coin = new Material("Coin", Color.FromHex("#FFC62E")) { EmissionColor = new Color(0.22f, 0.15f, 0.0f) };
        CoinRim = new Material("Coin Rim", Color.FromHex("#F29A0C"));
        Finish = new Material("Finish", look.Finish);
        FinishDark = new Material("Finish Dark", Color.FromHex("#2A2F45"));
        Ramp = new Material("Ramp", Color.Lerp(look.Finish, look.PlatformRim, 0.25f));
        Podium = new Material("Podium", Color.FromHex("#FFD84A")) { EmissionColor = new Color(0.12f, 0.09f, 0f) };
    }

    public Material Top { get; }
    public Material Rim { get; }
    public Material Side { get; }
    public Material Keel { get; }
    public Material Mark { get; }
    public Material Wall { get; }
    public Material WallCap { get; }
    public Material Rail { get; }
    public Material Deck { get; }
    public Material Sea { get; }
    public Material SeaFoam { get; }
    public Material Cloud { get; }
    public Material Stone { get; }
    public Material StoneLight { get; }
    public Material Coin { get; }
    public Material CoinRim { get; }
    public Material Finish { get; }
    public Material FinishDark { get; }
    public Material Ramp { get; }
    public Material Podium { get; }

    /// <summary>The bright row of the finish: steps and multiplier blocks cycle through these.</summary>
    public static readonly Color[] FinishRow =
    [
        Color.FromHex("#FF5A5F"), Color.FromHex("#FF9F1C"), Color.FromHex("#FFD23A"), Color.FromHex("#7BD34F"),
        Color.FromHex("#2EC4B6"), Color.FromHex("#3A86FF"), Color.FromHex("#8E6CFF"), Color.FromHex("#FF5FA2"),
    ];

    /// <summary>
    /// Keyed by the wrapped index, so it holds at most one material per FinishRow colour.
    /// </summary>
    private readonly Dictionary<int, Material> _row = new();

    /// <summary>The finish row material for position <paramref name="i"/> (shared by every block and step of that colour).</summary>
    public Material Row(int i)
    {
        // The remainder keeps the sign of i in C#, so the length is added and the remainder taken
        // again: with eight colours, -1 gives -1, then 7, and 9 gives 1.
        int k = ((i % FinishRow.Length) + FinishRow.Length) % FinishRow.Length;
        if (!_row.TryGetValue(k, out var m)) _row[k] = m = new Material("Finish Row " + k, FinishRow[k]);
        return m;
    }
}
