using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.UI;
using static Halvern.Scenes.UiParts;

namespace Halvern.Scenes;

/// <summary>
/// The missions screens composed in code on the 1080×1920 reference screen: the mini missions down the
/// left edge under the level badge.
/// </summary>
public static class MissionScreens
{
    public const int MINI_PANELS = 3;
    public const float MINI_TOP = 420f;
    public const float MINI_WIDTH = 470f;
    public const float MINI_HEIGHT = 150f;
    public const float MINI_GAP = 16f;

    public static readonly Color PlateColor = Color.FromBytes(0x16, 0x2B, 0x3D, 0xE0);
    public static readonly Color DonePlateColor = Color.FromBytes(0x2E, 0x7D, 0x32, 0xF0);
    public static readonly Color OutlineColor = Color.FromBytes(0x5B, 0x6E, 0x80);
    public static readonly Color DoneOutlineColor = Color.FromBytes(0xFF, 0xD5, 0x4F);
    public static readonly Color TrackColor = Color.FromBytes(0x0B, 0x17, 0x22);
    public static readonly Color FillColor = Color.FromBytes(0x5D, 0xD3, 0x5B);
    public static readonly Color ClaimColor = Color.FromBytes(0xF5, 0x9E, 0x1B);
    public static readonly Color RewardColor = Color.FromBytes(0xFF, 0xD5, 0x4F);

    /// <summary>Three mission panels one under the other; a done one turns green and shows its claim button.</summary>
    public static void MiniMissions(UIPMiniMissions panel, RectTransform root)
    {
        for (var i = 0; i < MINI_PANELS; i++)
        {
            var rect = Top("MissionPanel " + i, root, 30f, MINI_TOP + (i * (MINI_HEIGHT + MINI_GAP)), MINI_WIDTH, MINI_HEIGHT);
            panel.MiniMissionsPanels.Add(MissionPanel(rect));
        }
    }

    private static UIEMissionPanel MissionPanel(RectTransform rect)
    {
        var mission = rect.SceneObject.AddComponent<UIEMissionPanel>();
        mission._outlineColoredImages.Add(Plate(rect, OutlineColor, 22f));
        var back = Stretched("Back", rect, 5f);
        mission._backgroundColoredImages.Add(Plate(back, PlateColor, 18f));
        (mission._outlineNotCompletedColor, mission._outlineCompletedColor) = (OutlineColor, DoneOutlineColor);
        (mission._backgroundNotCompletedColor, mission._backgroundCompletedColor) = (PlateColor, DonePlateColor);
        (mission._descriptionNotCompletedColor, mission._descriptionCompletedColor) = (Color.White, Color.White);

        var description = Text("Description", back, new Vector2(0, 1), new Vector2(18, -14), new Vector2(300, 70), 30, Color.White);
        description.Alignment = Engine.UI.UiAlignment.Left;
        description.Wrap = true;
        (description.AutoSize, description.MinFontSize, description.MaxFontSize) = (true, 18, 30);
        mission._descriptionText = description;
        mission._progressFillImage = Bar("Progress", back, new Vector2(0, 0), new Vector2(18, 22), new Vector2(300, 26), TrackColor, FillColor);

        var reward = Place("Reward", back, new Vector2(1, 0.5f), new Vector2(-20, 12), new Vector2(110, 110));
        Icon(Stretched("Bubble", reward, 18f), IconShape.Star, RewardColor);
        mission._scaledRt = reward;
        mission._rewardFxSpawnRt = reward;
        mission._rewardAmountText = Text("Amount", back, new Vector2(1, 0), new Vector2(-20, 8), new Vector2(110, 40), 28, Color.White);
        mission._rewardBubbleAnimationDuration = 0.8f;
        mission._rewardBubbleAnimationScale = 1.15f;

        var claim = Button("Claim", back, new Vector2(0, 0), new Vector2(18, 12), new Vector2(300, 50), ClaimColor, "Common/Claim", 30);
        mission._claimButton = claim;
        mission._doneParts.Add(claim.SceneObject);
        claim.SceneObject.SetActive(false);
        return mission;
    }
}
