using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The name floating over a car: the player's own name over the player's car, a name drawn from
/// the level's list over each opponent (taken out of the list, so no two opponents share one).
/// It sits on a world-space canvas whose hierarchy root is the car, in the car's team colour.
/// </summary>
public class NameText : Component
{
    /// <summary>The label keeps looking at a point this far ahead of its car along world +Z.</summary>
    public const float LookAhead = 15f;
    /// <summary>How high over the car's name anchor the label floats.</summary>
    public const float LabelHeight = 0.9f;

    public Text? text;

    private BaseCar? _car;
    private GameColors _shown = GameColors.None;

    /// <summary>Puts a name label over <paramref name="car"/> (at its name anchor when it has one); the label names itself at its start.</summary>
    public static NameText Attach(GameObject car)
    {
        var t = car.Transform;
        var anchor = t.ChildCount > NameAnchorChild && t.GetChild(NameAnchorChild).Name == NameAnchorName ? t.GetChild(NameAnchorChild) : t;
        var label = UiBuilder.CreateWorldLabel(anchor, "", UiBuilder.TextColor, LabelHeight, 44f);
        label.OutlineWidth = 5f;
        return label.GameObject.AddComponent<NameText>();
    }

    /// <summary>Where the car templates keep the anchor of the name label.</summary>
    public const int NameAnchorChild = 7;
    public const string NameAnchorName = "Name Anchor";

    protected override void Start()
    {
        // A world canvas projects with the scene's main camera by itself: nothing to hand it here.
        text = GetComponent<Text>();
        var root = Transform.Root.GameObject;
        _car = root.GetComponent<BaseCar>();
        var player = root.GetComponent<Car>();
        if (text is null) return;
        if (player is null)
        {
            var names = LevelManager.carNames;
            if (names.Count == 0) return;
            int i = Rng.Range(0, names.Count);
            text.Value = names[i];
            names.RemoveAt(i);
        }
        else
        {
            text.Value = Prefbs.PlayerName;
            player.nameText = text;
        }
    }

    protected override void Update()
    {
        var root = Transform.Root;
        // One world orientation however the car turns.
        Transform.LookAt(root.Position + new Vector3(0f, 0f, LookAhead));
        // Opponents take their colour at their own start, after the label may have started.
        if (text is not null && _car is not null && _car.myColor != _shown)
        {
            _shown = _car.myColor;
            int c = (int)_shown;
            if (c >= 0 && c < TeamColors.All.Count) text.Color = TeamColors.All[c];
        }
    }
}
