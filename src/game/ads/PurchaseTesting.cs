using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Fields of a purchase test panel; it has no behaviour.</summary>
public sealed class PurchaseTesting : Component
{
    public Label purchaseTxt;
    public int productValue;
}
