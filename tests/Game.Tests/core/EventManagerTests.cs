/*
 * Checks who hears the hub's bridge event and in what order. BridgeListener joins the hub in
 * Start, leaves it in OnDestroy and writes its object's name into a static list, so a test steps
 * the host first, raises the event and then compares the list with the names it expects.
 */
using Engine;

namespace Game.Tests.core;

/// <summary>Joins the hub in its start step and leaves in its destruction step, as the panels and opponents do.</summary>
public sealed class BridgeListener : Component
{
    /// <summary>
    /// Static, so it outlives scenes and hosts; it must be cleared before a raise whose names are
    /// to be compared.
    /// </summary>
    public static readonly List<string> Heard = new();

    protected override void Start() => EventManager.Instance!.OnPlayerCompletedBridge += OnBridge;

    protected override void OnDestroy() => EventManager.Instance!.OnPlayerCompletedBridge -= OnBridge;

    private void OnBridge() => Heard.Add(Name);
}

public class EventManagerTests
{
    [Fact]
    public void Raising_with_no_subscriber_does_nothing()
    {
        using var host = TestScenes.Host(("Hub", () => new GameObject("Hub").AddComponent<EventManager>()));
        var hub = EventManager.Instance!;
        hub.PlayerCompletedBridge();
        void Never() => throw new InvalidOperationException("not subscribed");
        // Leaving without having joined changes nothing either.
        hub.OnPlayerCompletedBridge -= Never;
        hub.PlayerCompletedBridge();
    }

    [Fact]
    public void Subscribers_are_called_in_subscription_order_and_one_that_left_in_its_destruction_is_not()
    {
        BridgeListener.Heard.Clear();
        using var host = TestScenes.Host(("Level", () =>
        {
            new GameObject("Hub").AddComponent<EventManager>();
            new GameObject("Panels").AddComponent<BridgeListener>();
            new GameObject("Enemy 1").AddComponent<BridgeListener>();
            new GameObject("Enemy 2").AddComponent<BridgeListener>();
        }));
        // The listeners join only in Start, so a raise before this step would reach none of them.
        host.Step();

        EventManager.Instance!.PlayerCompletedBridge();
        Assert.Equal(["Panels", "Enemy 1", "Enemy 2"], BridgeListener.Heard);

        BridgeListener.Heard.Clear();
        EngineObject.Destroy(host.Get("Enemy 1"));
        host.Step();
        EventManager.Instance!.PlayerCompletedBridge();
        Assert.Equal(["Panels", "Enemy 2"], BridgeListener.Heard);

        // At a scene load the listeners leave through the hub of the scene being unloaded.
        BridgeListener.Heard.Clear();
        // Held in a variable because Instance returns the new scene's hub after the load; raising
        // the old one directly shows that its listeners have left it.
        var hub = EventManager.Instance!;
        host.Runtime.LoadSceneNow("Level");
        host.Step();
        hub.PlayerCompletedBridge();
        Assert.Empty(BridgeListener.Heard);
        EventManager.Instance!.PlayerCompletedBridge();
        Assert.Equal(["Panels", "Enemy 1", "Enemy 2"], BridgeListener.Heard);
    }
}
