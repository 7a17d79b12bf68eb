/*
 * Runs GameStartup.Prepare and then asks the engine's libraries for what the game uses. A lookup
 * that fails shows as the library's shared Missing object or as a rise in the log's error count,
 * and the paint test samples pixels of the team textures.
 */
using Engine;
using Engine.App;
using Engine.Audio;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;

namespace Game.Tests.Core;

/// <summary>What the game hands the engine at start-up is all there and all findable.</summary>
public class GameStartupTests
{
    [Fact]
    public void TheFontFileShipsAndEveryClipTextureAndIconIsFoundWithoutAnError()
    {
        GameStartup.Prepare();
        Assert.Equal(GameStartup.FontFile, Application.FontFile);
        Assert.True(File.Exists(Resources.FullPath(Application.FontFile!)), Application.FontFile);

        // The count may already hold errors from earlier tests, so only a change during the
        // lookups matters.
        int errors = Log.ErrorCount;
        foreach (string name in GameClips.Names) Assert.NotSame(ClipLibrary.Missing, ClipLibrary.Get(name));
        for (int i = 0; i < TeamColors.All.Count; i++)
            Assert.NotSame(TextureLibrary.Missing, TextureLibrary.Get(GameTextures.CarPaintName(i)));
        Assert.True(IconLibrary.Get(GameIcons.Coin).Round);
        Assert.NotSame(IconLibrary.Missing, IconLibrary.Get(GameIcons.Star));
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void EachTeamPaintIsItsColourWithItsStripeDownTheMiddle()
    {
        // In the order of TeamColors.All; a team added there needs an entry here, or stripes[i]
        // runs out of range.
        Color[] stripes = [Color.White, TeamColors.Yellow, TeamColors.Blue, Color.White];
        for (int i = 0; i < TeamColors.All.Count; i++)
        {
            var t = TextureLibrary.Get(GameTextures.CarPaintName(i));
            int mid = t.Height / 2;
            // The sheen scales the colour by 1.12 at the top down to 0.88 at the bottom; halfway it is about 1.
            AssertClose(TeamColors.All[i], t.GetPixel(4, mid));
            AssertClose(stripes[i], t.GetPixel(t.Width / 2, mid));
        }
    }

    /// <summary>
    /// Each channel may be off by 0.03, under 8 steps of 255, which leaves room for rounding and
    /// the last of the sheen. Alpha is not compared.
    /// </summary>
    private static void AssertClose(Color want, Color got)
    {
        Assert.True(MathF.Abs(want.R - got.R) < 0.03f && MathF.Abs(want.G - got.G) < 0.03f && MathF.Abs(want.B - got.B) < 0.03f,
            $"{got} is not {want}");
    }
}
