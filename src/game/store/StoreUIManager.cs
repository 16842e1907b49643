/*
 * Runs the store screen over values kept in Prefs and SavedProgress. Start fills in missing
 * values, hides the buttons of owned products, opens the Categories submenu and wires the card
 * buttons. Opening a submenu takes two stages: OpenSubmenu hides the others and raises
 * canShowMenu, then Update fades the chosen one in and only afterwards lets it take input. Cash
 * purchases go through buyFromLocal, which checks the balance, grants the product and then deducts
 * the price, while OnPurchasedInapp grants products without touching the price. The cash label is
 * only a view of the saved balance, refreshed through ShowCash.
 */
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The gun store screen: the cash balance, sub-screens that fade in, item cards filled from the catalogue,
/// cash purchases, and the grant of products bought with real money.
/// </summary>
public sealed class StoreUIManager : Component
{
    public const string NotEnoughCashLog = "You dont have enough cash! play game or watch video to earn cash!";
    public const string NoPaymentsNotice = "Real-money purchases are not available in this version.";
    public const int StartingCash = 15;

    public CanvasGroup[] Submenues = Array.Empty<CanvasGroup>();
    public SceneObject ImageCOin;
    public CanvasGroup CurrentMenuCG;
    public string currentSubmenu = "Categories";
    public bool canShowMenu;
    public Label TotalPlayerCashTxt;
    public Purchaseables[] totalPurchaseables = Array.Empty<Purchaseables>();
    public CashPack[] totalCashPacks = Array.Empty<CashPack>();

    /// <summary>
    /// Balance last handed to the label; int.MinValue differs from any ordinary balance, so the
    /// first ShowCash writes the text.
    /// </summary>
    int _shownCash = int.MinValue;


    /// <summary>
    /// Read again on each use, so a balance changed outside this screen is seen by the next
    /// purchase check or frame.
    /// </summary>
    static int Cash => SavedProgress.Cash(StartingCash);

    public override void Start()
    {
        selectAllGuns();
        // Ownership is stored as 1 under the product's key, so bought items lose their button
        // again whenever the screen starts.
        foreach (var p in StoreProducts.All)
            if (p.OwnershipKey != null && Prefs.GetInt(p.OwnershipKey) == 1) HideTagged(p.ButtonTag);
        if (!Prefs.TryGetInt(PrefKeys.TotalCash, out _)) Prefs.SetInt(PrefKeys.TotalCash, StartingCash);
        ShowCash();
        // Only missing keys are written, so saved values survive. selectAllGuns above works
        // differently: it overwrites its keys on each Start.
        foreach (var key in new[] { PrefKeys.MP5, PrefKeys.Shotgun, PrefKeys.M4Rifle, PrefKeys.AK47, PrefKeys.SniperRifle, PrefKeys.Grenades })
            if (!Prefs.TryGetInt(key, out _)) Prefs.SetInt(key, 1);
        if (!Prefs.TryGetInt(PrefKeys.UnlockAllGuns, out _)) Prefs.SetInt(PrefKeys.UnlockAllGuns, 0);
        OpenSubmenu("Categories");
        FillCards();
    }

    void FillCards()
    {
        foreach (var p in totalPurchaseables)
        {
            if (p == null) continue;
            if (p.nameTxt != null) p.nameTxt.Text = p.name;
            if (p.detaiksTxt != null) p.detaiksTxt.Text = p.details;
            if (p.localPriceTxt != null) p.localPriceTxt.Text = p.LocalValue.ToString();
            int value = p.LocalValue;
            string id = p.ProductID;
            if (p.buyLocalBtn != null)
            {
                // Clearing first means a second fill cannot make one tap buy twice. The listener
                // holds the price and id read just now, so a card changed later needs another
                // FillCards.
                p.buyLocalBtn.OnClick.RemoveAllListeners();
                p.buyLocalBtn.OnClick.AddListener(() => buyFromLocal(value, id));
            }
            if (p.buyInappBtn != null)
            {
                p.buyInappBtn.OnClick.RemoveAllListeners();
                p.buyInappBtn.OnClick.AddListener(() => buyFromInapp(id));
            }
        }
        foreach (var c in totalCashPacks)
        {
            if (c == null) continue;
            if (c.nameTxt != null) c.nameTxt.Text = c.name;
            if (c.detaiksTxt != null) c.detaiksTxt.Text = c.details;
            string id = c.ProductID;
            if (c.buyInappBtn != null)
            {
                c.buyInappBtn.OnClick.RemoveAllListeners();
                c.buyInappBtn.OnClick.AddListener(() => buyFromInapp(id));
            }
        }
    }

    public override void Update()
    {
        ShowCash();
        if (!canShowMenu || CurrentMenuCG == null) return;
        // Alpha rises by 5 per second, a fade of 0.2 s or about 12 frames at 60 fps. MathF.Min
        // lands it on exactly 1, which is what makes this exact comparison end the fade.
        if (CurrentMenuCG.Alpha != 1f)
        {
            CurrentMenuCG.Alpha = MathF.Min(1f, CurrentMenuCG.Alpha + 5f * Time.DeltaTime);
            return;
        }
        // Reached on the Update after the fade is full, so a half-visible menu never gets input
        // from here.
        CurrentMenuCG.Interactable = true;
        CurrentMenuCG.BlocksRaycasts = true;
        canShowMenu = false;
    }

    // The label is rewritten only when the balance moved, so an idle store builds no strings.
    void ShowCash()
    {
        int cash = Cash;
        if (cash == _shownCash && TotalPlayerCashTxt != null) return;
        _shownCash = cash;
        if (TotalPlayerCashTxt != null) Ui.ShowCash(TotalPlayerCashTxt, cash);
    }

    /// <summary>
    /// Matches on the scene object's name. The other submenus vanish at once and lose input; the
    /// match keeps its current alpha and Update takes it up from there. A name that matches nothing
    /// hides them all and leaves CurrentMenuCG and currentSubmenu unchanged.
    /// </summary>
    public void OpenSubmenu(string Name)
    {
        foreach (var cg in Submenues)
        {
            if (cg == null) continue;
            if (cg.SceneObject.Name == Name)
            {
                CurrentMenuCG = cg;
                currentSubmenu = Name;
                canShowMenu = true;
            }
            else
            {
                cg.Alpha = 0f;
                cg.Interactable = false;
                cg.BlocksRaycasts = false;
            }
        }
    }

    public void buyFromLocal(int value, string nameOfItem)
    {
        // A price equal to the balance is accepted: with 15 cash, an item at 15 leaves 0 and one
        // at 16 is refused. Refusal shows the coin image, and startAgain hides it 2 seconds later.
        if (Cash < value)
        {
            ImageCOin?.SetActive(true);
            Invoke(nameof(startAgain), 2f);
            Log.Debug(NotEnoughCashLog);
            return;
        }
        // A product nothing can grant is not charged for.
        if (!StoreProducts.TryGet(nameOfItem, out var product))
        {
            Log.Warning($"Store: unknown product '{nameOfItem}', nothing bought");
            return;
        }
        // The first matching kind decides the grant: an ownership key, then a cash amount, then ad
        // removal.
        if (product.OwnershipKey != null)
        {
            Prefs.SetInt(product.OwnershipKey, 1);
            if (nameOfItem is "m4rifle" or "sniperrifle" or "grenades" or "unlock_guns") HideTagged(product.ButtonTag);
        }
        else if (product.Cash > 0) SavedProgress.AddCash(product.Cash, StartingCash);
        else if (nameOfItem == StoreProducts.RemoveAds) Prefs.SetInt(PrefKeys.ShowAds, 0);
        // Deducting means adding a negative amount. A product worth 50 cash at a price of 20
        // therefore takes a balance of 100 to 150 and then to 130.
        UpdateCash(-value);
    }

    public void startAgain() => ImageCOin?.SetActive(false);

    /// <summary>No payment service exists here: the request is logged and the player told so.</summary>
    public void buyFromInapp(string id)
    {
        Log.Debug("Inapp by " + id);
        ScreenNotice.Show(NoPaymentsNotice);
    }

    public void OnPurchasedInapp(bool _result, string pId)
    {
        // A failed result or an unknown id grants nothing and leaves the saved values alone.
        if (!_result || !StoreProducts.TryGet(pId, out var product)) return;
        if (product.OwnershipKey != null) Prefs.SetInt(product.OwnershipKey, 1);
        else if (product.Cash > 0)
        {
            SavedProgress.AddCash(product.Cash, StartingCash);
            UpdateCash();
        }
        else if (pId == StoreProducts.RemoveAds) Prefs.SetInt(PrefKeys.ShowAds, 0);
    }

    public void UpdateCash() => ShowCash();

    public void UpdateCash(int value)
    {
        SavedProgress.AddCash(value, StartingCash);
        ShowCash();
    }

    public void selectAllGuns()
    {
        foreach (var key in StoreProducts.MainGunKeys) Prefs.SetInt(key, 1);
    }

    static void HideTagged(string tag)
    {
        // A tag with no object in the scene is skipped, so a layout without that button still
        // works.
        var o = SceneObject.FindWithTag(tag);
        if (o != null) o.SetActive(false);
    }
}
