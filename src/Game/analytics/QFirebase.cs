namespace Game.Analytics;

/// <summary>The analytics events.</summary>
public class QFirebase
{
    public static void Init()
    {
    }
}
