using Engine;
using Engine.App;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.DevScenes;

public class CarLineupSceneTests
{
    [Fact]
    public void TheLineupShowsEveryCarPaintedInTurnAndRunsWithoutErrors()
    {
        int errors = Log.ErrorCount;
        // The paint every car shares is the player's colour choice, which menus and levels run
        // earlier in this process may have set: start from the colour of a fresh run.
        var startPaint = CarPaints.Get(0);
        CarTemplates.SharedPaint.SetTexture(Material.BaseMapProperty, startPaint);
        using var host = new TestHost(global::Scenes.CreateBuildList(), "CarLineup");
        var before = new Dictionary<string, System.Numerics.Vector3>();
        for (int i = 0; i < CarTemplates.Count; i++)
        {
            var car = host.Get(CarTemplates.NameOf(i));
            before[car.Name] = car.Transform.Position;
        }
        host.Step(120);
        Assert.Equal(errors, Log.ErrorCount);
        Assert.Equal(-1, SceneManager.BuildList.IndexOf("CarLineup")); // kept out of the build list, loadable by name

        for (int i = 0; i < CarTemplates.Count; i++)
        {
            var car = host.Get(CarTemplates.NameOf(i));
            Assert.Same(CarTemplates.All[i], car.SourceTemplate);
            var enemy = car.GetComponent<Enemy>()!;
            var paint = enemy.carModels[0];
            Assert.True(paint.HasOwnMaterial, $"{car.Name} must wear its own copy of the paint");
            Assert.Same(CarPaints.Get(i % 4), paint.Material.GetTexture(Material.BaseMapProperty));
            Assert.Equal(CarLineupScene.StackBricks, enemy.collector.ChildCount);
            Assert.False(enemy.Enabled || car.GetComponent<Car>()!.Enabled);
            Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.Equal(before[car.Name], car.Transform.Position);
            Assert.NotNull(host.Find(car.Name + " Name"));
        }
        // The shared paint is untouched: the lineup paints copies.
        Assert.Same(startPaint, CarTemplates.SharedPaint.GetTexture(Material.BaseMapProperty));
    }
}
