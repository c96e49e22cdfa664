using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Interfaces;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The price of the dragged roads at the target city, with an icon; it turns to the not-enough look while
/// the continent's money is below the price. Placed once when shown: it does not follow the camera.
/// </summary>
public sealed class UIPCostPopup : UISelfDependentPanel, IInGamePopup
{
    /// <summary>Authored: anchored to its parent's lower-left corner, so a viewport point times the parent's size places it.</summary>
    public RectTransform? PivotParent;
    public Image? StatusIcon;
    public Label? CostLabel;
    public Sprite? EnoughMoneySprite;
    public Sprite? NotEnoughMoneySprite;
    public Color EnoughMoneySpriteColor = Color.White;
    public Color EnoughMoneyLabelColor = Color.White;
    public Color NotEnoughMoneyColor = Color.Red;

    private readonly CompositeDisposable _costUpdateDisposable = new();
    private Camera? _mainCam;
    private MMeta? _mMeta;

    public double Cost { get; private set; }

    public bool ShowsEnough { get; private set; }

    public void SetPopup(Vector3 position, double cost)
    {
        _costUpdateDisposable.Clear();
        Cost = cost;
        if (_mainCam != null && PivotParent?.Parent is RectTransform parent)
        {
            var viewport = _mainCam.WorldToViewportPoint(position);
            var size = parent.Rect.Size;
            PivotParent.AnchoredPosition = new Vector2(size.X * viewport.X, size.Y * viewport.Y);
        }

        _ = Show(withAnimation: true);
        _mMeta?.CCMoneyRx.Subscribe(this, static (money, popup) => popup.Colour(money)).AddTo(_costUpdateDisposable);
    }

    protected override async Task OnCreation()
    {
        var camera = await Managers.ResolveAsync<MCamera>();
        _mainCam = camera?.MainCamera;
        _mMeta = await Managers.ResolveAsync<MMeta>();
    }

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnHideBegin() => _costUpdateDisposable.Clear();

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnDestroyed()
    {
        _costUpdateDisposable.Dispose();
        base.OnDestroyed();
    }

    private void Colour(double money)
    {
        var enough = money >= Cost;
        ShowsEnough = enough;
        if (StatusIcon != null)
        {
            StatusIcon.Sprite = enough ? EnoughMoneySprite : NotEnoughMoneySprite;
            StatusIcon.Color = enough ? EnoughMoneySpriteColor : NotEnoughMoneyColor;
        }

        if (CostLabel != null)
        {
            CostLabel.Text = UtilityCalculations.FormatDoubleShort(Cost);
            CostLabel.Color = enough ? EnoughMoneyLabelColor : NotEnoughMoneyColor;
        }
    }
}
