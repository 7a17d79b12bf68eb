/*
 * Exercises the lookup of textures by name: a defined factory runs at the first Get, an undefined
 * name is read as a PNG under the Resources root, and a failure yields the shared Missing texture.
 * The library and the Resources root are static, so invented names carry a GUID and a changed root
 * is put back. Identity checks with Assert.Same tell a cached texture from an equal one made
 * again.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextureLibraryTests
{
    [Fact]
    public void ADefinedTextureIsMadeAtItsFirstLookUpOnceAndAddedOnesReplaceIt()
    {
        int made = 0;
        string name = Unique("paint");
        TextureLibrary.Define(name, () => { made++; return Texture.Checker(4, 2, Color.Red, Color.Blue); });
        Assert.Equal(0, made);
        var t = TextureLibrary.Get(name);
        Assert.Same(t, TextureLibrary.Get(name));
        Assert.Equal(1, made);
        Assert.Equal(Color.Red, t.GetPixel(0, 0));

        var replacement = new Texture(name, 2, 2);
        TextureLibrary.Add(replacement);
        Assert.Same(replacement, TextureLibrary.Get(name));
        // Defining the name again must displace the added texture: width 3 can only come from the
        // new factory, as the replacement is 2 wide.
        TextureLibrary.Define(name, () => new Texture(name, 3, 3));
        Assert.Equal(3, TextureLibrary.Get(name).Width);
    }

    [Fact]
    public void AnUndefinedNameIsReadOnceAsAPngUnderResources()
    {
        string root = Path.Combine(Path.GetTempPath(), "texlib-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "textures"));
        string oldRoot = Engine.Storage.Resources.Root;
        try
        {
            var rgba = new byte[2 * 3 * 4];
            // The 24 bytes run 0, 9, 18 up to 207, so they are distinct and a swapped channel or
            // row would show.
            for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 9);
            File.WriteAllBytes(Path.Combine(root, "textures", "sign.png"), TextureTests.EncodePng(rgba, 2, 3, 6));
            Engine.Storage.Resources.Root = root;
            string name = "textures/sign";
            var t = TextureLibrary.Get(name);
            Assert.Equal((2, 3), (t.Width, t.Height));
            Assert.Equal(rgba, t.Pixels);
            // With the file gone, the second Get can only succeed from memory.
            File.Delete(Path.Combine(root, "textures", "sign.png"));
            Assert.Same(t, TextureLibrary.Get(name));
        }
        finally
        {
            // Runs after a failed assertion too, so later tests do not look for resources in the
            // deleted folder.
            Engine.Storage.Resources.Root = oldRoot;
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnknownOrFailingTextureIsTheMissingOneWithOneLoggedError(bool failing)
    {
        string name = Unique(failing ? "broken" : "unknown");
        if (failing) TextureLibrary.Define(name, () => throw new InvalidOperationException("out of paint"));
        // The counter is shared, so only the difference counts. Two lookups may add one error,
        // which means the failure is remembered as well.
        int errors = Log.ErrorCount;
        Assert.Same(TextureLibrary.Missing, TextureLibrary.Get(name));
        Assert.Same(TextureLibrary.Missing, TextureLibrary.Get(name));
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    private static string Unique(string stem) => stem + "-" + Guid.NewGuid().ToString("N");
}
