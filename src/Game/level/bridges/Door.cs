using System.Globalization;
using Engine;
using Engine.Rendering;

/// <summary>A bonus door at a bridge entrance: it adds <see cref="count"/> bricks to the car that enters, or doubles its stack.</summary>
public class Door : Component
{
    /// <summary>True: the door adds <see cref="count"/> bricks; false: it doubles the stack.</summary>
    public bool isPlus;
    /// <summary>The number on the label: 3 to 9 on a plus door, 2 on a doubling door.</summary>
    public int count;
    /// <summary>The floating label over the door.</summary>
    public TextMesh3D? TextMesh;

    public void UpdateText()
    {
        if (TextMesh is null) return;
        TextMesh.Text = (isPlus ? "+" : "x") + count.ToString(CultureInfo.InvariantCulture);
    }
}
