/*
 * Checks how the two stores answer purchases and list prices. The desktop store holds one pending
 * purchase until Complete, Fail or CancelPurchase ends it, while the fake store answers by itself
 * after a set latency in the host's stepped time.
 */
using Engine.Services.Store;

namespace Engine.Tests.Services;

public sealed class StoreTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_desktop_store_answers_its_card_once_fails_a_second_purchase_at_once_and_forgets_a_cancelled_one()
    {
        var store = new DesktopStore();
        var answers = new List<(string, bool)>();
        store.Purchase("CrystalsSmall", "100 crystals", paid => answers.Add(("small", paid)));
        store.Purchase("CrystalsBig", "1200 crystals", paid => answers.Add(("big", paid)));
        // The second purchase is answered false inside its own call, and the first stays pending
        // untouched.
        Assert.Equal([("big", false)], answers);
        Assert.Equal("100 crystals", store.Pending!.Description);

        // Only the first of these calls finds a pending purchase; the other two must add no
        // answer.
        store.Complete();
        store.Complete();
        store.Fail();
        Assert.Equal([("big", false), ("small", true)], answers);
        Assert.Null(store.Pending);

        store.Purchase("SkipItsSmall", "5 skip-its", paid => answers.Add(("skip", paid)));
        // Cancelling clears the purchase without calling back, so the later Fail has nothing to
        // answer and the count stays at two.
        store.CancelPurchase();
        store.Fail();
        Assert.Null(store.Pending);
        Assert.Equal(2, answers.Count);
    }

    [Fact]
    public void The_stores_show_the_price_of_what_they_list_and_none_of_anything_else()
    {
        var desktop = new DesktopStore(new Dictionary<string, string> { ["StarterPack"] = "€1.99" });
        var fake = new FakeStore { Prices = { ["NoAds"] = "€3.99" } };

        Assert.Equal("€1.99", desktop.PriceOf("StarterPack"));
        Assert.Null(desktop.PriceOf("NoAds"));
        Assert.Null(new DesktopStore().PriceOf("StarterPack"));
        Assert.Equal("€3.99", fake.PriceOf("NoAds"));
        Assert.Null(fake.PriceOf("StarterPack"));
    }

    [Fact]
    public void The_fake_store_answers_as_scripted_and_drops_the_answer_of_a_cancelled_purchase()
    {
        var store = new FakeStore { NextPaid = false };
        store.Answering.Latency = 1;
        var answers = new List<bool>();
        store.Purchase("CrystalsSmall", "100 crystals", answers.Add);
        // Just past the latency of 1 second, so the first answer has arrived.
        _host.Run(1.1);
        store.Purchase("CrystalsSmall", "100 crystals", answers.Add);
        store.CancelPurchase();
        // Runs well past the latency, so a late answer to the cancelled purchase would show up.
        _host.Run(2);

        Assert.Equal([false], answers);
        Assert.Equal(["CrystalsSmall", "CrystalsSmall"], store.Requests);
        Assert.Equal(1, store.Cancelled);
    }
}
