using Game.Flow;
using Platform.Input;
using Platform.Scenes;

namespace Game.Economy;

/// <summary>
/// Developer keys of a Debug build: Ctrl+Shift+C adds the cheat coins, Ctrl+Shift+R resets the wallet.
/// A release build has no way to either, and neither acts while the story is under way (<see cref="DebugKeys"/>).
/// </summary>
public sealed class CoinCheatKeys : Component
{
#if DEBUG
    protected override void Update()
    {
        var input = Host.Input;
        var wallet = NewCoinManager.Instance;
        if (!wallet.Exists() || !input.KeyHeld(Key.Control) || !input.KeyHeld(Key.Shift) || DebugKeys.Busy() is not null)
        {
            return;
        }
        if (input.KeyWentDown(Key.C))
        {
            wallet.AddCheatCoins();
        }
        else if (input.KeyWentDown(Key.R))
        {
            wallet.ResetCoins();
        }
    }
#endif
}
