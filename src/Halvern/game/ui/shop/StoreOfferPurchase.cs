using Engine.UI;
using Halvern.AppManagers;
using Halvern.AppManagers.InAppPurchases;
using Halvern.Configs;
using Orlick.Core.Extensions;
using R3;

namespace Halvern.UI;

/// <summary>
/// The buy button of an offer the platform store sells: it shows the store's price and buys the product
/// through the store, one purchase at a time. Only a completed purchase grants the product; a purchase still
/// waiting when its screen hides goes on, so that what the player pays for is granted.
/// </summary>
public sealed class StoreOfferPurchase
{
    private readonly ProductType _product;
    private readonly string _descriptionTerm;
    private readonly StoreCheckout _checkout = new();

    /// <param name="product">The product sold.</param>
    /// <param name="descriptionTerm">The term of the product's name, shown by the store while it is bought.</param>
    public StoreOfferPurchase(ProductType product, string descriptionTerm)
    {
        _product = product;
        _descriptionTerm = descriptionTerm;
    }

    /// <summary>Whether a purchase waits for the store's answer.</summary>
    public bool InProgress => _checkout.Pending != null;

    /// <summary>
    /// Puts the store's price on <paramref name="price"/> and binds <paramref name="button"/> into <paramref name="bindings"/>;
    /// <paramref name="granted"/> runs once a purchase was paid and granted. Where the store does not list the
    /// product the button is hidden: there is nothing to buy.
    /// </summary>
    public void Bind(Button? button, Label? price, CompositeDisposable bindings, Action granted)
    {
        var listed = StoreCheckout.PriceOf(_product);
        button?.SceneObject.SetActive(listed != null);
        if (button == null || listed == null)
        {
            return;
        }

        if (price != null)
        {
            price.Text = listed;
        }

        button.Clicked
            .Where(this, static (_, purchase) => !purchase.InProgress)
            .Subscribe((this, granted), static (_, s) => s.Item1.Buy(s.granted).RunParallel())
            .AddTo(bindings);
    }

    private async Task Buy(Action granted)
    {
        if (await _checkout.Buy(_product, UiTexts.Text(_descriptionTerm)) != StorePurchaseOutcome.Granted)
        {
            return;
        }

        Sound.PlaySound(SoundTypes.GiftReceived);
        granted();
    }
}
