using Game.Flow;
using Platform.Input;
using Platform.Scenes;

namespace Game.Economy;

/// <summary>
/// Developer keys (<see cref="DebugKeys"/>): Ctrl+Shift+C adds the cheat coins, Ctrl+Shift+R resets the wallet.
/// The game as players get it has no way to either, and neither acts while the story is under way.
/// </summary>
public sealed class CoinCheatKeys : Component
{
    protected override void Update()
    {
        var input = Host.Input;
        var wallet = NewCoinManager.Instance;
        if (!DebugKeys.Enabled || !wallet.Exists() || !input.KeyHeld(Key.Control) || !input.KeyHeld(Key.Shift) || DebugKeys.Busy() is not null)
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
}
