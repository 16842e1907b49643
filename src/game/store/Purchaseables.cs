using Zolta.Engine;

namespace Zolta.Game;

/// <summary>One gun card of the store: its texts, its cash price and its two buy buttons.</summary>
public sealed class Purchaseables
{
    public string name = "HK MP5";
    public string details = "Powerfull gun with high accuracy & damage";
    public int LocalValue;
    public string ProductID = "mp5";
    public Label nameTxt;
    public Label detaiksTxt;
    public Label localPriceTxt;
    public Label inappPriceTxt;
    public Button buyLocalBtn;
    public Button buyInappBtn;
}

/// <summary>One cash pack of the store, sold for real money only.</summary>
public sealed class CashPack
{
    public string name = "Basic Bundle";
    public string details = "You will get 1000 Cash";
    public string ProductID = "cp_1";
    public Label nameTxt;
    public Label detaiksTxt;
    public Label inappPriceTxt;
    public Button buyInappBtn;
}
