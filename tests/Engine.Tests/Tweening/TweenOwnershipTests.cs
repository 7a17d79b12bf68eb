/*
 * Checks which component or object a tween belongs to, and so whose kill or destruction ends it.
 * TweenStarter makes a one-second tween from a chosen place in component code and counts its
 * callbacks and kills. The tests set its fields after AddComponent, step the host so that the
 * tween gets made, then kill or destroy an owner and step on past the tween's natural end. A
 * counter or colour that stays put over those extra frames shows that the tween really stopped.
 * Ownership is tried through a material, the running component, a callback's target and an
 * explicit link.
 */
using System.Collections;
using Engine.Rendering;
using Engine.Tweening;
using static Engine.Tests.Tweening.TweenTest;

namespace Engine.Tests.Tweening;

/// <summary>Starts a tween with no target of its own from one of the places component code runs.</summary>
public sealed class TweenStarter : Component
{
    /// <summary>
    /// Start reads both, so a test must set them before the first step after AddComponent. A Where
    /// that matches no case starts nothing, while an unknown Kind falls through to the sequence.
    /// </summary>
    public string Kind = "Float", Where = "Start";
    public GameObject? LinkTo;
    /// <summary>
    /// Ticks rises with each callback, Kills with each OnKill. Both stay readable on the C# object
    /// after the component is destroyed, which the tests rely on.
    /// </summary>
    public int Ticks, Kills;
    /// <summary>
    /// Holds its default value until Make has run, so step the host before reading it.
    /// </summary>
    public Tween Made;

    protected internal override void Start()
    {
        switch (Where)
        {
            case "Start": Make(); break;
            case "routine": StartRoutine(Later()); break;
            case "delayed call": Invoke(Make, 0f); break;
        }
    }

    private IEnumerator Later()
    {
        // The yield puts Make in a resumed routine rather than in the Start call that launched it.
        yield return null;
        Make();
    }

    public void Tick() => Ticks++;
    public void TickFloat(float _) => Ticks++;

    public void Make()
    {
        // The callbacks reach the component through a closure, not as its methods: what makes the
        // tween its own is where it was made.
        var self = new[] { this };
        // Each kind lasts one second. Float and Int tick every frame, DelayedCall ticks once at
        // the end, and the sequence ticks at 0.5 s and 1 s.
        Tween t = Kind switch
        {
            "Float" => Tween.Float(0f, 1f, 1f, _ => self[0].Ticks++),
            "Int" => Tween.Int(0, 100, 1f, _ => self[0].Ticks++),
            "DelayedCall" => Tween.DelayedCall(1f, () => self[0].Ticks++),
            _ => Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => self[0].Ticks++).AppendInterval(0.5f).AppendCallback(() => self[0].Ticks++),
        };
        t.OnKill(() => self[0].Kills++);
        // The link is set after creation, so it has to replace the owner the tween got from the
        // component running Make.
        if (LinkTo is not null) t.SetLink(LinkTo);
        Made = t;
    }
}

public class TweenOwnershipTests
{
    [Theory]
    [InlineData("Tween.Kill(renderer)")]
    [InlineData("Tween.Kill(gameObject)")]
    [InlineData("gameObject.KillTweens")]
    [InlineData("destroy object")]
    [InlineData("destroy renderer")]
    [InlineData("destroy parent")]
    public void ATweenOnARenderersOwnMaterialBelongsToTheRenderer(string how)
    {
        using var host = Host(out var a);
        var parent = new GameObject("parent");
        var r = MeshRenderer.Create("cube", PrimitiveType.Cube, new Material("shared", Color.White), parent.Transform);
        int killed = 0;
        var t = r.Material.TweenColor(Color.Red, Material.BaseColorProperty, 1f).OnKill(() => killed++);
        // A quarter of the one-second tween, so it is still running when the owner is killed or
        // destroyed.
        host.Step(15);
        Assert.True(Tween.IsTweening(r.GameObject));

        switch (how)
        {
            // The kill calls return how many tweens they ended; 1 means the renderer's tween was
            // found and counted once.
            case "Tween.Kill(renderer)": Assert.Equal(1, Tween.Kill(r)); break;
            case "Tween.Kill(gameObject)": Assert.Equal(1, Tween.Kill(r.GameObject)); break;
            case "gameObject.KillTweens": Assert.Equal(1, r.GameObject.KillTweens()); break;
            case "destroy object": EngineObject.Destroy(r.GameObject); break;
            case "destroy renderer": EngineObject.Destroy(r); break;
            default: EngineObject.Destroy(parent); break;
        }
        // Destruction takes effect during a step, so the colour is sampled only after this one.
        // The 60 frames that follow would carry a live tween past its end and change the colour.
        host.Step();
        var stopped = r.Material.Color;
        host.Step(60);
        Assert.False(t.IsActive);
        Assert.Equal(1, killed);
        Assert.Equal(stopped, r.Material.Color);
    }

    [Fact]
    public void ATweenOnASharedMaterialBelongsToNoRenderer()
    {
        using var host = Host(out var a);
        var shared = new Material("shared", Color.White);
        var r1 = MeshRenderer.Create("one", PrimitiveType.Cube, shared);
        MeshRenderer.Create("two", PrimitiveType.Cube, shared);
        var t = shared.TweenColor(Color.Red, Material.BaseColorProperty, 1f);
        // Zero, because the material is shown by two renderers and killing through one object must
        // not stop what the other displays.
        Assert.Equal(0, Tween.Kill(r1.GameObject));
        EngineObject.Destroy(r1.GameObject);
        host.Step(2);
        Assert.True(t.IsActive); // the other renderer still shows it
        // The material is still the tween's target, so killing by material finds it even though no
        // renderer owns it.
        Assert.Equal(1, Tween.Kill(shared));
    }

    public static TheoryData<string, string> KindsAndPlaces()
    {
        var d = new TheoryData<string, string>();
        // Four kinds times three places gives twelve cases.
        foreach (var kind in new[] { "Float", "Int", "DelayedCall", "Sequence" })
            foreach (var where in new[] { "Start", "routine", "delayed call" })
                d.Add(kind, where);
        return d;
    }

    [Theory]
    [MemberData(nameof(KindsAndPlaces))]
    public void ATweenStartedByAComponentDiesWithIt(string kind, string where)
    {
        using var host = Host(out var a);
        var s = a.AddComponent<TweenStarter>();
        s.Kind = kind;
        s.Where = where;
        // Three frames leave time for the routine and the delayed call to reach Make, and use only
        // about 0.05 s of the tween's second.
        host.Step(3);
        Assert.True(s.Made.IsActive);
        Assert.True(Tween.IsTweening(s));
        Assert.True(Tween.IsTweening(a));

        EngineObject.Destroy(s); // the component only; its object lives on
        host.Step();
        int ticks = s.Ticks;
        // 90 frames are 1.5 s, beyond the tween's whole second, so a surviving DelayedCall or
        // sequence would have fired by then.
        host.Step(90);
        Assert.False(s.Made.IsActive);
        Assert.Equal(ticks, s.Ticks); // no callback outlives the component
        Assert.Equal(1, s.Kills);
    }

    [Theory]
    [InlineData("Tween.Kill(component)")]
    [InlineData("Tween.Kill(gameObject)")]
    [InlineData("destroy object")]
    public void AComponentsValueTweenIsReachedThroughTheComponentAndItsObject(string how)
    {
        using var host = Host(out var a);
        var s = a.AddComponent<TweenStarter>();
        // A second starter on its own object; its tween must survive, which shows the kill is
        // limited to one owner.
        var other = new GameObject("other").AddComponent<TweenStarter>();
        host.Step(3);
        switch (how)
        {
            case "Tween.Kill(component)": Assert.Equal(1, Tween.Kill(s)); break;
            case "Tween.Kill(gameObject)": Assert.Equal(1, Tween.Kill(a)); break;
            default: EngineObject.Destroy(a); break;
        }
        host.Step();
        Assert.False(s.Made.IsActive);
        Assert.True(other.Made.IsActive);
    }

    [Theory]
    [InlineData("Float")]
    [InlineData("DelayedCall")]
    public void ACallbackThatIsAComponentsMethodMakesTheTweenItsOwn(string kind)
    {
        using var host = Host(out var a);
        var s = a.AddComponent<TweenStarter>();
        // Matches no case in Start, so the component makes no tween itself and the one below is
        // the only one.
        s.Where = "nowhere";
        host.Step();
        // Made from outside any component (a button handler, a physics hook) with the component's method.
        var t = kind == "Float" ? Tween.Float(0f, 1f, 1f, s.TickFloat) : Tween.DelayedCall(1f, s.Tick);
        host.Step(10);
        EngineObject.Destroy(s);
        host.Step();
        int ticks = s.Ticks;
        host.Step(90);
        Assert.False(t.IsActive);
        Assert.Equal(ticks, s.Ticks);
        // Float ticked in ten frames and once more in the step that carried out the destruction,
        // giving 11. The delayed call was still short of its second, so 0.
        Assert.Equal(kind == "Float" ? 11 : 0, ticks);
    }

    [Fact]
    public void AnExplicitLinkWinsOverTheComponentThatMadeTheTween()
    {
        using var host = Host(out var a);
        var keeper = new GameObject("keeper");
        var s = a.AddComponent<TweenStarter>();
        s.LinkTo = keeper;
        host.Step(3);
        EngineObject.Destroy(s);
        host.Step(5);
        Assert.True(s.Made.IsActive);
        // The link replaces the maker instead of adding a second owner, so the maker's object has
        // nothing to kill.
        Assert.Equal(0, Tween.Kill(a));

        EngineObject.Destroy(keeper);
        host.Step();
        Assert.False(s.Made.IsActive);
    }

    [Fact]
    public void AValueTweenMadeOutsideAnyComponentBelongsToNoObject()
    {
        using var host = Host(out var a);
        float seen = 0f;
        // The lambda captures only a local variable, so its target is a closure and no component
        // is found as owner.
        var t = Tween.Float(0f, 1f, 1f, v => seen = v);
        Assert.Equal(0, Tween.Kill(a));
        EngineObject.Destroy(a);
        host.Step(5);
        Assert.True(t.IsActive);
        Assert.True(seen > 0f);
    }
}
