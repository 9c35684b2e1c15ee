namespace Desktop.StandIns.AdOverlays;

/// <summary>Who hears what the player does with a test ad on screen: the ad object that showed it.</summary>
public interface ITestAdOwner
{
    /// <summary>A tap on the ad itself (not on its close button): the advertiser's page would open.</summary>
    void Tapped(TestAdOverlay ad);

    /// <summary>The close button was pressed and the ad has closed.</summary>
    void Dismissed(TestAdOverlay ad)
    {
    }

    /// <summary>A rewarded video ran to its end: the reward is earned.</summary>
    void Watched(TestAdOverlay ad)
    {
    }
}
