namespace Halvern.UI;

/// <summary>The named parts of the gameplay HUD's layout that the HUD screens place their widgets into.</summary>
public enum HudRegion
{
    /// <summary>The currency counters across the top.</summary>
    CountersStrip,

    /// <summary>The level badge and the continents button, at the left under the counters.</summary>
    LevelPanel,

    /// <summary>The active-cities badge and the settings button, at the right under the counters.</summary>
    RightButtons,

    /// <summary>Down the left edge: the mini missions at its top, the offer and event buttons stacked up from its foot.</summary>
    LeftColumn,

    /// <summary>Down the right edge: the income booster at its foot, the booster countdown and side offers stacked up above it.</summary>
    RightColumn,

    /// <summary>The feature buttons along the bottom.</summary>
    BottomBar,
}
