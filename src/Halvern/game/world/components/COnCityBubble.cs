using Engine.Scenes;
using Engine.UI;
using Orlick.Core.ECS;
using R3;

namespace Halvern.Components;

/// <summary>A reward bubble shown above a city, claimed for free or for a rewarded ad; pooled.</summary>
public sealed class COnCityBubble : EntityComponent<COnCityBubble>
{
    public CClickable? ClickableComponent;
    public Transform? ViewPartT;
    public Transform? LifetimeAnimationT;
    public Transform? PickUpFxSpawnT;
    public SceneObject? ForAdPlateGo;
    public SceneObject? ForFreePlateGo;
    public SceneObject? LifetimeProgressPart;
    public Image? LifetimeProgressImage;
    public Label? RewardAmountText;
    public CCity? ConnectedToCity;

    /// <summary>Seconds of life.</summary>
    public float AutoDespawnIn;

    /// <summary>Claimed without an ad.</summary>
    public bool IsForFree;

    public ReactiveProperty<float> LifetimeProgress { get; } = new();

    public ReactiveCommand PickedUp { get; } = new();

    public ReactiveCommand DespawnWithAnimation { get; } = new();
}
