using Game.Languages;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Economy;

/// <summary>The coin counter: the balance in the language's digits, following the wallet while it is shown.</summary>
public sealed class NewCoinUI : Component
{
    public RtlTextLabel? coinText;

    private NewCoinManager? _listened;

    /// <summary>Only a change of the number makes a new text.</summary>
    public void Refresh(int amount)
    {
        if (coinText.Exists())
        {
            coinText.text = GameLanguage.Number(Host, amount);
        }
    }

    protected override void OnEnable()
    {
        var wallet = NewCoinManager.Instance;
        if (!wallet.Exists())
        {
            // Made before the wallet: the label keeps its authored text.
            return;
        }
        _listened = wallet;
        wallet.OnCoinChanged += Refresh;
        Refresh(wallet.CurrentCoins);
    }

    protected override void OnDisable()
    {
        if (_listened.Exists())
        {
            _listened.OnCoinChanged -= Refresh;
        }
        _listened = null;
    }
}
