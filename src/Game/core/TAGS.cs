/// <summary>Tags the cars compare colliders against.</summary>
public class TAGS
{
    /// <summary>Carried by every brick scene object.</summary>
    public static readonly string Brick = "Brick";
}
