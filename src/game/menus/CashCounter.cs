using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Shows the cash balance, rewriting the label only when the balance changes.</summary>
public sealed class CashCounter : Component
{
    public Label label;
    int _shown = int.MinValue;

    public override void Update()
    {
        int cash = SavedProgress.Cash();
        if (cash == _shown || label == null) return;
        _shown = cash;
        Ui.ShowCash(label, cash);
    }
}
