/*
 * These tests instantiate the level templates in an empty scene and check what other level code
 * relies on: components, tags, layer, size and materials. FieldFixture.Host must run first in each
 * test, because it registers the templates that Templates.Get looks up.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.level;

/// <summary>The level world's templates, as the level files name them.</summary>
public class LevelTemplatesTests
{
    [Theory]
    [InlineData(LevelTemplates.GridBrick, "Brick")]
    [InlineData(LevelTemplates.StackBrick, "Brick")]
    [InlineData(LevelTemplates.DestroyPower, "Untagged")]
    [InlineData(LevelTemplates.NonDestroyPower, "Untagged")]
    [InlineData(LevelTemplates.FreezePowerName, "Untagged")]
    public void Every_brick_template_carries_a_brick_with_its_renderer_and_trigger_on_its_root(string name, string tag)
    {
        // The empty build leaves the instantiated object as the test's only addition to the scene.
        using var host = FieldFixture.Host("Field", () => { });
        var go = EngineObject.Instantiate(Templates.Get(name), Vector3.Zero, Quaternion.Identity);
        var brick = go.GetComponent<Brick>();
        Assert.NotNull(brick);
        Assert.NotNull(brick!._MeshRenderer);
        Assert.True(brick._BoxCollider!.IsTrigger);
        Assert.Equal(tag, go.Tag);
        Assert.Equal(GameColors.None, brick.oldColor);
        // The two plain bricks are the exceptions among the rows; a template that is neither must
        // carry an IPower component, and a plain brick must not.
        bool isPower = name != LevelTemplates.GridBrick && name != LevelTemplates.StackBrick;
        Assert.Equal(isPower, go.GetComponent<IPower>() is not null);
    }

    [Theory]
    [InlineData(LevelTemplates.DestroyPower, PowerType.Destroy)]
    [InlineData(LevelTemplates.NonDestroyPower, PowerType.NonDestroy)]
    [InlineData(LevelTemplates.FreezePowerName, PowerType.Freeze)]
    public void Each_power_template_is_of_its_kind(string name, PowerType type)
    {
        using var host = FieldFixture.Host("Field", () => { });
        var go = EngineObject.Instantiate(Templates.Get(name), Vector3.Zero, Quaternion.Identity);
        // The kind sits on one of two components: PowerObject for destroy and non-destroy,
        // FreezePower for freeze. The fallback is read only when there is no PowerObject.
        var kind = go.GetComponent<PowerObject>()?.type ?? go.GetComponent<FreezePower>()!.type;
        Assert.Equal(type, kind);
    }

    [Fact]
    public void A_grid_brick_stands_on_the_point_it_is_put_on()
    {
        using var host = FieldFixture.Host("Field", () => { });
        var go = EngineObject.Instantiate(Templates.Get(LevelTemplates.GridBrick), new Vector3(0f, 4.5f, 0f), Quaternion.Identity);
        var (min, max) = go.GetComponent<MeshRenderer>()!.WorldBounds;
        // The lowest point equals the given y, so the brick rests on its position and is not
        // centred on it. The next check asks for more than 0.3 of height above that.
        Assert.Equal(4.5f, min.Y, 4);
        Assert.True(max.Y > 4.8f);
        Assert.Equal(GameLayers.Brick, go.Layer);
    }

    [Fact]
    public void The_door_has_a_floating_label_and_the_brick_materials_follow_the_team_colours()
    {
        using var host = FieldFixture.Host("Field", () => { });
        var door = EngineObject.Instantiate(Templates.Get(LevelTemplates.BonusDoor)).GetComponent<Door>()!;
        Assert.NotNull(door.TextMesh);
        // No position is given to the door, so the label's world height comes from the template.
        Assert.True(door.TextMesh!.Transform.Position.Y > 3f);

        var materials = LevelTemplates.CreateBrickMaterials();
        Assert.Equal(4, materials.Length);
        // Order matters, since bricks pick their material by using the colour's number as the
        // index.
        for (int i = 0; i < 4; i++) Assert.Equal(TeamColors.All[i], materials[i].GetColor(Material.BaseColorProperty));
        // Each call makes new materials, so changing one set does not recolour bricks that use
        // another.
        Assert.NotSame(materials[0], LevelTemplates.CreateBrickMaterials()[0]);
    }
}
