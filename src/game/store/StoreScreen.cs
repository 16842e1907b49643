/*
 * Builds the store's interface in code and hands its pieces to a StoreUIManager. Build adds the
 * manager first, then makes four sub-screens, fills them with category tiles, gun cards and pack
 * cards from the catalogue, and finally stores the resulting arrays on the manager. Each card
 * method returns a Purchaseables or CashPack that pairs the catalogue data with the labels and
 * buttons made for it, so the manager can reach them without searching. OwnedBadge then runs on
 * each gun card and shows its badge according to whether the buy group is active.
 */
using System.Numerics;
using Zolta.Engine;
using static Zolta.Content.Ui;
using static Zolta.Content.UiPalette;

namespace Zolta.Game;

/// <summary>Builds the store screen of the main menu: categories, the card lists from the catalogue, cash and notices.</summary>
public static class StoreScreen
{
    /// <summary>
    /// Build creates its sub-screens in this same order, so an index here matches one in the
    /// manager's Submenues; change both together.
    /// </summary>
    public static readonly string[] SubScreens = { "Categories", "Guns", "Gear", "Cash" };

    const float CardW = 224f, CardH = 480f, CardGap = 18f;

    /// <summary>Fills <paramref name="screen"/> with the store and returns its manager; back goes through <paramref name="menu"/>.</summary>
    public static StoreUIManager Build(Transform screen, UIManager menu, StoreCatalog catalog)
    {
        // Added before the tiles because their click handlers capture it; they use it only when
        // clicked, after Build has filled its fields.
        var store = screen.SceneObject.AddComponent<StoreUIManager>();
        var back = TopBar(screen, "GUN STORE");
        back.OnClick.AddListener(menu.Back);
        store.TotalPlayerCashTxt = CashBadge(screen, TopRight, new Vector2(-24f, 18f));

        // SubScreen appends to this list, so the order of the calls below decides the order of
        // Submenues.
        var subs = new List<CanvasGroup>();
        var categories = SubScreen("Categories", screen, subs);
        CategoryTile(categories, 0, "GUNS", "Rifles, shotguns and more", "icon_gun", () => store.OpenSubmenu("Guns"));
        CategoryTile(categories, 1, "GEAR", "Grenades and the full armoury", "icon_grenade", () => store.OpenSubmenu("Gear"));
        CategoryTile(categories, 2, "CASH", "Cash packs and no ads", "icon_cash", () => store.OpenSubmenu("Cash"));

        var lists = new Dictionary<string, Transform>();
        foreach (var name in new[] { "Guns", "Gear", "Cash" }) lists[name] = SubScreen(name, screen, subs);

        var guns = new List<Purchaseables>();
        foreach (var screenName in new[] { "Guns", "Gear" })
        {
            // The match is exact and case-sensitive, and an entry with another Screen value gets
            // no card. Cards are numbered within their own sub-screen, while the combined list
            // holds the Guns entries first and the Gear entries after them.
            var entries = catalog.Guns.FindAll(g => g.Screen == screenName);
            for (int i = 0; i < entries.Count; i++) guns.Add(GunCard(lists[screenName], i, entries.Count, entries[i]));
        }
        var packs = new List<CashPack>();
        for (int i = 0; i < catalog.CashPacks.Count; i++) packs.Add(PackCard(lists["Cash"], i, catalog.CashPacks.Count, catalog.CashPacks[i]));

        store.Submenues = subs.ToArray();
        store.totalPurchaseables = guns.ToArray();
        store.totalCashPacks = packs.ToArray();
        store.ImageCOin = NotEnoughCash(screen);
        return store;
    }

    /// <summary>
    /// Makes one sub-screen, records its CanvasGroup in the caller's list and returns its transform
    /// as the parent for tiles or cards.
    /// </summary>
    static Transform SubScreen(string name, Transform parent, List<CanvasGroup> into)
    {
        var g = Screen(name, parent);
        g.GetComponent<UIRect>().Stretch(0f, 110f, 0f, 0f);
        into.Add(g);
        return g.Transform;
    }

    /// <summary>
    /// Centres a row of equal items on the parent's middle and returns the centre of one of them.
    /// Three tiles of 340 with gaps of 34 take 1088, so their x positions are -374, 0 and 374; five
    /// cards of 224 with gaps of 18 take 1192, and the first sits at -484. The row never wraps or
    /// shrinks, so more items simply make it wider.
    /// </summary>
    static Vector2 RowPosition(int index, int count, float width, float gap)
    {
        float total = count * width + (count - 1) * gap;
        return new Vector2(-total / 2f + index * (width + gap) + width / 2f, 0f);
    }

    /// <summary>
    /// The row is laid out for exactly three tiles, so a fourth category needs the count in
    /// RowPosition changed as well as another call in Build.
    /// </summary>
    static void CategoryTile(Transform parent, int index, string title, string subtitle, string icon, Action open)
    {
        var rect = Node(title + " Tile", parent, Centre, RowPosition(index, 3, 340f, 34f) + new Vector2(0f, -10f), new Vector2(340f, 440f), Centre);
        Image(rect, PanelLight, Sprite.Named("panel"), touchable: true);
        var b = rect.SceneObject.AddComponent<Button>();
        b.OnClick.AddListener(open);
        Box("Glow", rect.Transform, TopCentre, new Vector2(0f, 40f), new Vector2(200f, 200f), new Color(1f, 0.76f, 0.2f, 0.14f), "circle");
        Icon("Icon", rect.Transform, icon, TopCentre, new Vector2(0f, 70f), 140f, Gold);
        Text("Title", rect.Transform, TopCentre, new Vector2(0f, 270f), new Vector2(300f, 60f), title, 46f, TextAnchor.MiddleCenter, Color.White, bold: true);
        Text("Subtitle", rect.Transform, TopCentre, new Vector2(0f, 330f), new Vector2(300f, 70f), subtitle, 24f, TextAnchor.UpperCenter, Muted);
    }

    /// <summary>
    /// Shared base of gun and pack cards: the panel, its place in the row and the picture well. The
    /// callers add texts and buttons below the well, which ends 130 from the top (14 + 116), just
    /// above the name at 136.
    /// </summary>
    static UIRect Card(Transform parent, string name, int index, int count, string picture, int weapon)
    {
        var card = Node(name + " Card", parent, Centre, RowPosition(index, count, CardW, CardGap), new Vector2(CardW, CardH), Centre);
        Image(card, PanelLight, Sprite.Named("panel"), touchable: true);
        var well = Box("Picture", card.Transform, TopCentre, new Vector2(0f, 14f), new Vector2(CardW - 28f, 116f), new Color(0f, 0f, 0f, 0.35f), "rounded");
        // A weapon index outside the LevelArt.Guns array, including the catalogue's default of -1,
        // falls back to the named icon instead of a gun picture.
        if (weapon >= 0 && weapon < LevelArt.Guns.Length)
            Image(Node("Gun", well.Transform, Centre, Vector2.Zero, new Vector2(180f, 96f)), new Color(0.95f, 0.9f, 0.78f, 1f), LevelArt.Guns[weapon]).PreserveAspect = true;
        else Icon("Icon", well.Transform, picture, Centre, Vector2.Zero, 84f, Gold);
        return card;
    }

    /// <summary>
    /// Name, details and cash price labels start empty here, with their values carried in the
    /// returned Purchaseables; only the real-money price is written straight onto its button.
    /// </summary>
    static Purchaseables GunCard(Transform parent, int index, int count, StoreCatalog.GunEntry e)
    {
        // Matters only when the entry has no valid weapon index, since Card prefers the gun
        // picture.
        string icon = e.ProductId == "unlock_guns" ? "icon_unlock" : "icon_grenade";
        var card = Card(parent, e.Name, index, count, icon, e.Weapon);
        var p = new Purchaseables { name = e.Name, details = e.Details, LocalValue = e.Price, ProductID = e.ProductId };
        p.nameTxt = Text("Name", card.Transform, TopCentre, new Vector2(0f, 136f), new Vector2(CardW - 16f, 64f), "", 27f, TextAnchor.MiddleCenter, Color.White, bold: true);
        p.detaiksTxt = Text("Details", card.Transform, TopCentre, new Vector2(0f, 204f), new Vector2(CardW - 28f, 130f), "", 21f, TextAnchor.UpperCenter, Muted);

        // Shown once the buy buttons are hidden, which is how an owned item shows (OwnedBadge).
        var owned = Box("Owned", card.Transform, BottomCentre, new Vector2(0f, -48f), new Vector2(CardW - 40f, 56f), Green, "pill");
        Icon("Check", owned.Transform, "icon_check", MiddleLeft, new Vector2(14f, 0f), 36f);
        FillText("Caption", owned.Transform, "OWNED", 28f, TextAnchor.MiddleCenter, Color.White, bold: true).GetComponent<UIRect>().Stretch(40f, 0f, 0f, 0f);

        // Both buy buttons sit in this one group, so deactivating it hides them together and lets
        // OwnedBadge show the badge.
        var group = Node("Buy", card.Transform, BottomCentre, new Vector2(0f, -12f), new Vector2(CardW - 16f, 140f));
        Image(group, PanelLight, Sprite.Named("rounded"));
        // The tag comes from the product table, so "mp5" tags its group "gun1". Products without a
        // button tag, such as cash packs, leave the group's tag alone.
        if (StoreProducts.TryGet(e.ProductId, out var product) && product.ButtonTag != null) group.SceneObject.Tag = product.ButtonTag;
        p.buyLocalBtn = Button("Buy With Cash", group.Transform, "", Gold, TopCentre, new Vector2(0f, 6f), new Vector2(CardW - 28f, 62f));
        Icon("Coin", p.buyLocalBtn.Transform, "icon_cash", MiddleLeft, new Vector2(16f, 0f), 40f, new Color(0.3f, 0.2f, 0.02f, 1f));
        // The button creates its own caption label, so it is fetched from the children to be
        // restyled and kept for the price.
        p.localPriceTxt = p.buyLocalBtn.GetComponentInChildren<Label>();
        p.localPriceTxt.FontSize = 32f;
        p.localPriceTxt.Color = new Color(0.18f, 0.12f, 0.02f, 1f);
        p.localPriceTxt.Shadow = false;
        p.buyInappBtn = Button("Buy With Money", group.Transform, e.RealPrice, Blue, BottomCentre, new Vector2(0f, -6f), new Vector2(CardW - 28f, 50f), fontSize: 26f);
        p.inappPriceTxt = p.buyInappBtn.GetComponentInChildren<Label>();
        var badge = card.SceneObject.AddComponent<OwnedBadge>();
        badge.badge = owned.SceneObject;
        badge.buy = group.SceneObject;
        // Run once by hand so that the badge is already hidden when the card first appears, as the
        // buy group starts active.
        badge.LateUpdate();
        return p;
    }

    /// <summary>
    /// Passes -1 as the weapon so the card always shows an icon. A pack has no cash price,
    /// ownership badge or tagged buy group, so its single button sits directly on the card.
    /// </summary>
    static CashPack PackCard(Transform parent, int index, int count, StoreCatalog.PackEntry e)
    {
        var card = Card(parent, e.Name, index, count, e.ProductId == StoreProducts.RemoveAds ? "icon_close" : "icon_cash", -1);
        var c = new CashPack { name = e.Name, details = e.Details, ProductID = e.ProductId };
        c.nameTxt = Text("Name", card.Transform, TopCentre, new Vector2(0f, 136f), new Vector2(CardW - 16f, 64f), "", 27f, TextAnchor.MiddleCenter, Color.White, bold: true);
        c.detaiksTxt = Text("Details", card.Transform, TopCentre, new Vector2(0f, 208f), new Vector2(CardW - 28f, 150f), "", 24f, TextAnchor.UpperCenter, Muted);
        c.buyInappBtn = Button("Buy With Money", card.Transform, e.RealPrice, Blue, BottomCentre, new Vector2(0f, -18f), new Vector2(CardW - 28f, 62f), fontSize: 30f);
        c.inappPriceTxt = c.buyInappBtn.GetComponentInChildren<Label>();
        return c;
    }

    /// <summary>
    /// Built after the sub-screens so that it lies over them, and left inactive; the manager
    /// receives the object through ImageCOin.
    /// </summary>
    static SceneObject NotEnoughCash(Transform screen)
    {
        var card = Box("Not Enough Cash", screen, Centre, new Vector2(0f, 20f), new Vector2(560f, 200f), new Color(0.5f, 0.08f, 0.06f, 0.96f), "panel");
        Icon("Coin", card.Transform, "icon_cash", MiddleLeft, new Vector2(30f, 0f), 100f, Gold);
        Text("Title", card.Transform, TopLeft, new Vector2(150f, 30f), new Vector2(390f, 56f), "NOT ENOUGH CASH", 38f, TextAnchor.MiddleLeft, Color.White, bold: true);
        Text("Hint", card.Transform, TopLeft, new Vector2(150f, 90f), new Vector2(390f, 80f), "Complete levels to earn more cash.", 26f, TextAnchor.UpperLeft, new Color(1f, 0.88f, 0.8f, 1f));
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }
}

/// <summary>
/// The card's "OWNED" badge shows only while its buy buttons are hidden: it lies under them and would
/// otherwise show through the gap between the two buttons of an item not yet bought.
/// </summary>
public sealed class OwnedBadge : Component
{
    /// <summary>
    /// The component sits on the card and not on the badge, so it keeps running while the badge is
    /// inactive and can show it again.
    /// </summary>
    public SceneObject badge;
    public SceneObject buy;

    public override void LateUpdate()
    {
        if (badge == null) return;
        // A missing or destroyed buy group counts as hidden, so the badge shows then too.
        bool show = buy == null || !buy.ActiveSelf || buy.IsDestroyed;
        // SetActive is called only when the state differs, which spares a needless call every
        // frame.
        if (badge.ActiveSelf != show) badge.SetActive(show);
    }
}
