/*
 * Drives the store screen in a loaded menu and checks what purchases do to the stored keys, the
 * cash balance and the visible buttons. A test writes its starting balance to Prefs, opens the
 * store through OpenStore, then either calls the store manager directly or taps a card's button.
 * Results are read back from Prefs and from scene objects found by tag, where a buy button that
 * can no longer be found means the item is owned. The last tests check the shipped catalogue and
 * what its parser refuses.
 */
using Zolta.Engine;
using Zolta.Game;
using Zolta.Tests.Menus;

namespace Zolta.Tests.Store;

public class GunStoreTests
{
    /// <summary>
    /// Goes through the real menu change and waits up to 2 game seconds for it, then runs one more
    /// frame so the store can start. Preferences have to be set before this call, because the store
    /// reads them while starting.
    /// </summary>
    static StoreUIManager OpenStore(MenuFixture f)
    {
        var ui = f.LoadMenu();
        ui.OpenMenu("Store");
        f.Runner.RunUntil(() => !ui.canChange, 2f);
        f.Runner.Frame();
        return SceneObject.FindFirst<StoreUIManager>();
    }

    /// <summary>
    /// A null result is how these tests recognise a hidden buy button, since the tag lookup does
    /// not return it.
    /// </summary>
    static SceneObject Tagged(string tag) => SceneObject.FindWithTag(tag);

    /// <summary>
    /// Single throws if the id is missing or listed twice, so a broken catalogue fails here and not
    /// in a later assertion.
    /// </summary>
    static Purchaseables Card(StoreUIManager store, string id) => store.totalPurchaseables.Single(p => p.ProductID == id);

    [Fact]
    public void The_first_start_on_an_empty_store_gives_15_cash_the_five_guns_grenades_and_no_unlock_all()
    {
        using var f = new MenuFixture();
        var store = OpenStore(f);

        Assert.Equal(15, Prefs.GetInt("TotalCash"));
        Assert.Equal("15", store.TotalPlayerCashTxt.Text);
        foreach (var key in new[] { "MP5", "AK47", "Shotgun", "M4Rifle", "SniperRifle", "Grenades" }) Assert.Equal(1, Prefs.GetInt(key));
        // Checks that the key exists as well as its value, so that a stored 0 is told apart from a
        // key that was never written.
        Assert.True(Prefs.HasKey("UnlockAllGuns"));
        Assert.Equal(0, Prefs.GetInt("UnlockAllGuns"));
        for (int i = 1; i <= 5; i++) Assert.Null(Tagged("gun" + i));
        // The grenade key is written after the owned buttons are hidden, so its button goes only at the next start.
        Assert.NotNull(Tagged("gun6"));
        Assert.NotNull(Tagged("gun7"));

        // Loading the menu again on the same preferences acts as the second start, when the
        // grenade key is already there to be read.
        f.LoadMenu();
        Assert.Null(Tagged("gun6"));
        Assert.NotNull(Tagged("gun7"));
    }

    [Fact]
    public void The_categories_fade_in_over_a_fifth_of_a_second_and_take_touches_after_that()
    {
        using var f = new MenuFixture();
        var store = OpenStore(f);
        // Moves to another submenu first and lets its fade finish, so that going back to the
        // categories starts a fade of its own.
        store.OpenSubmenu("Guns");
        f.Runner.RunGameSeconds(0.3f);
        store.OpenSubmenu("Categories");
        var categories = store.CurrentMenuCG;
        Assert.Equal(0f, categories.Alpha);

        // Half of the 0.2 second fade gives an alpha near 0.5, with a margin for frame steps. The
        // next run brings the total to 0.22 seconds, just past the end.
        f.Runner.RunGameSeconds(0.1f);
        Assert.InRange(categories.Alpha, 0.4f, 0.6f);
        Assert.False(categories.Interactable);
        f.Runner.RunGameSeconds(0.12f);
        Assert.Equal(1f, categories.Alpha);
        Assert.True(categories.Interactable);
        Assert.Equal("Categories", store.currentSubmenu);
    }

    /// <summary>
    /// The first row pays with exactly the price, which must be enough and leave 0. The second
    /// shows that a remainder is kept.
    /// </summary>
    public static TheoryData<int, string, int, int, string, string> CashPurchases => new()
    {
        // cash, product, price, cash after, key granted, buy-button tag hidden at once
        { 8000, "unlock_guns", 8000, 0, "UnlockAllGuns", "gun7" },
        { 9000, "unlock_guns", 8000, 1000, "UnlockAllGuns", "gun7" },
        { 3000, "grenades", 1000, 2000, "Grenades", "gun6" },
    };

    [Theory]
    [MemberData(nameof(CashPurchases))]
    public void A_cash_purchase_grants_its_key_and_deducts_the_price_exactly_once(int cash, string product, int price, int cashAfter, string key, string hidden)
    {
        using var f = new MenuFixture();
        Prefs.SetInt("TotalCash", cash);
        // Stores an explicit 0 so that the grenades row starts without them; a first start on an
        // empty store would set this key to 1.
        Prefs.SetInt("Grenades", 0);
        var store = OpenStore(f);

        // The price comes from the caller, not from the product id, so this tests the deduction
        // apart from the catalogue.
        store.buyFromLocal(price, product);
        f.Runner.Frame();

        Assert.Equal(cashAfter, Prefs.GetInt("TotalCash"));
        Assert.Equal(cashAfter.ToString(), store.TotalPlayerCashTxt.Text);
        Assert.Equal(1, Prefs.GetInt(key));
        Assert.Null(Tagged(hidden));
        Assert.False(store.ImageCOin.ActiveSelf);
    }

    [Fact]
    public void Touching_a_cards_cash_button_buys_it_at_the_catalogue_price()
    {
        using var f = new MenuFixture();
        Prefs.SetInt("TotalCash", 10000);
        var store = OpenStore(f);
        var card = Card(store, "unlock_guns");
        store.OpenSubmenu("Gear");
        // The wait is longer than the 0.2 second fade, during which the buttons do not take
        // touches.
        f.Runner.RunGameSeconds(0.3f);

        f.Tap(card.buyLocalBtn);

        Assert.Equal(10000 - card.LocalValue, Prefs.GetInt("TotalCash"));
        Assert.Equal(1, Prefs.GetInt("UnlockAllGuns"));
        Assert.Null(Tagged("gun7"));
        Assert.Equal(card.LocalValue.ToString(), card.localPriceTxt.Text);
    }

    // The badge sat under the buy buttons and showed through the gap between them on items not yet bought.
    [Fact]
    public void An_items_owned_badge_shows_only_once_its_buy_buttons_are_gone()
    {
        using var f = new MenuFixture();
        Prefs.SetInt("TotalCash", 10000);
        var store = OpenStore(f);
        var card = Card(store, "unlock_guns");
        // The badge is a child of the card, two levels above the button. Changing that nesting or
        // the name Owned breaks this lookup.
        var badge = card.buyLocalBtn.Transform.Parent.Parent.Find("Owned").SceneObject;
        store.OpenSubmenu("Gear");
        f.Runner.RunGameSeconds(0.3f);

        Assert.False(badge.ActiveInHierarchy);
        // The mp5 item already counts as owned here without a purchase, so its badge shows from
        // the start.
        Assert.True(Card(store, "mp5").buyLocalBtn.Transform.Parent.Parent.Find("Owned").SceneObject.ActiveInHierarchy);

        f.Tap(card.buyLocalBtn);
        f.Runner.Frame();

        Assert.True(badge.ActiveInHierarchy);
    }

    [Fact]
    public void Not_enough_cash_shows_the_coin_image_for_two_seconds_and_changes_nothing()
    {
        using var f = new MenuFixture();
        // One short of the price passed below, to test the edge of the balance check.
        Prefs.SetInt("TotalCash", 999);
        var store = OpenStore(f);

        store.buyFromLocal(1000, "unlock_guns");

        Assert.True(store.ImageCOin.ActiveSelf);
        Assert.Contains(StoreUIManager.NotEnoughCashLog, f.Lines);
        Assert.Equal(999, Prefs.GetInt("TotalCash"));
        Assert.Equal(0, Prefs.GetInt("UnlockAllGuns"));
        // Samples at 1.9 and 2.1 seconds to bracket the two seconds for which the image stays up.
        f.Runner.RunGameSeconds(1.9f);
        Assert.True(store.ImageCOin.ActiveSelf);
        f.Runner.RunGameSeconds(0.2f);
        Assert.False(store.ImageCOin.ActiveSelf);
    }

    [Fact]
    public void An_unknown_product_is_not_charged_for()
    {
        using var f = new MenuFixture();
        Prefs.SetInt("TotalCash", 500);
        var store = OpenStore(f);

        // The balance of 500 would cover this price, so the purchase is refused for its unknown id
        // and not for lack of cash.
        store.buyFromLocal(300, "laser");

        Assert.Equal(500, Prefs.GetInt("TotalCash"));
    }

    [Fact]
    public void A_real_money_button_only_logs_the_request_and_tells_the_player_it_is_not_available()
    {
        using var f = new MenuFixture();
        Prefs.SetInt("TotalCash", 40);
        var store = OpenStore(f);
        var pack = store.totalCashPacks.Single(p => p.ProductID == "cp_2");
        store.OpenSubmenu("Cash");
        f.Runner.RunGameSeconds(0.3f);

        // A tap only logs and shows the notice. Granting happens in OnPurchasedInapp, which the
        // test after this one calls directly.
        f.Tap(pack.buyInappBtn);

        Assert.Contains("Inapp by cp_2", f.Lines);
        Assert.Equal(StoreUIManager.NoPaymentsNotice, ScreenNotice.LastText);
        Assert.Equal(40, Prefs.GetInt("TotalCash"));
        Assert.Equal(0, Prefs.GetInt("UnlockAllGuns"));
    }

    /// <summary>
    /// From a balance of 100, the three packs add 1000, 5000 and 10000. A failed result leaves the
    /// value as it was, and a successful one for the unknown id coins adds nothing.
    /// </summary>
    public static TheoryData<bool, string, string, int> RealMoneyResults => new()
    {
        // result, product, key read, value expected (cash: the balance, from 100)
        { true, "cp_1", "TotalCash", 1100 },
        { true, "cp_2", "TotalCash", 5100 },
        { true, "cp_3", "TotalCash", 10100 },
        { false, "cp_2", "TotalCash", 100 },
        { true, "unlock_guns", "UnlockAllGuns", 1 },
        { false, "unlock_guns", "UnlockAllGuns", 0 },
        { true, "remove_ads", "ShowAds", 0 },
        { true, "coins", "TotalCash", 100 },
    };

    [Theory]
    [MemberData(nameof(RealMoneyResults))]
    public void A_real_money_result_grants_its_product_only_when_it_succeeded(bool result, string product, string key, int expected)
    {
        using var f = new MenuFixture();
        Prefs.SetInt("TotalCash", 100);
        var store = OpenStore(f);

        store.OnPurchasedInapp(result, product);

        Assert.Equal(expected, Prefs.GetInt(key));
        // The label must match the stored balance in each row, including those where no cash was
        // added.
        Assert.Equal(Prefs.GetInt("TotalCash").ToString(), store.TotalPlayerCashTxt.Text);
    }

    [Fact]
    public void The_shipped_catalogue_sells_each_product_once_and_fills_every_card()
    {
        using var f = new MenuFixture();
        var store = OpenStore(f);

        var ids = store.totalPurchaseables.Select(p => p.ProductID).Concat(store.totalCashPacks.Select(p => p.ProductID)).ToList();
        // Both sides are sorted and compared as sequences, so a missing, extra or repeated id on
        // either side fails.
        Assert.Equal(StoreProducts.All.Select(p => p.Id).OrderBy(x => x), ids.OrderBy(x => x));
        foreach (var p in store.totalPurchaseables)
        {
            Assert.Equal(p.name, p.nameTxt.Text);
            Assert.Equal(p.details, p.detaiksTxt.Text);
            // Exactly one listener per button: none would make it dead, and two would run the
            // purchase twice for one touch.
            Assert.Equal(1, p.buyLocalBtn.OnClick.ListenerCount);
            Assert.Equal(1, p.buyInappBtn.OnClick.ListenerCount);
        }
    }

    /// <summary>
    /// The first and third entries are refused for ids that cannot be granted, one as a gun and one
    /// as a cash pack. The second is there for its negative price, which would add cash when
    /// bought.
    /// </summary>
    [Theory]
    [InlineData("""{ "guns": [ { "name": "Laser", "price": 10, "productId": "laser" } ] }""")]
    [InlineData("""{ "guns": [ { "name": "AK", "price": -5, "productId": "ak47" } ] }""")]
    [InlineData("""{ "cashPacks": [ { "name": "Pile", "productId": "cp_9" } ] }""")]
    public void A_catalogue_entry_that_cannot_be_granted_or_has_a_negative_price_is_refused(string json)
    {
        Assert.Throws<InvalidDataException>(() => StoreCatalog.Parse(json));
    }
}
