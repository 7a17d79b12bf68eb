using Engine;

// A stand-in for the level's coin payout until the rewards land: it pays the coins at once, with
// no count-up and no complete panel. Delete this file when LevelManager.Rewards.cs is merged.
public partial class LevelManager
{
    public const int CoinValueDivisor = 20;

    /// <summary>Coins the finish paid in this level (0 until it has paid).</summary>
    public int CoinsPaid { get; private set; }
    /// <summary>The multiplier the finish paid with, or -1 before it has paid.</summary>
    public int PaidMultiplier { get; private set; } = -1;

    public static int Payout(int coinValue, int multiplier, int scale) => multiplier * (coinValue / CoinValueDivisor) * scale;

    public void PlayCurrrencyEffect(GameObject confettiObjectN, float z, int no)
    {
        this.confettiObjectN = confettiObjectN;
        this.z = z;
        this.no = no;
        CoinsPaid = Payout(CoinValue, no, coinScale);
        PaidMultiplier = no;
        Prefbs.SetCoinCount(Prefbs.CoinCount + CoinsPaid);
        if (confettiObjectN is not null)
        {
            var at = confettiObjectN.Transform.Position;
            pos = new System.Numerics.Vector3(at.X, at.Y, z);
            confettiObjectN.Transform.Position = pos;
        }
    }
}
