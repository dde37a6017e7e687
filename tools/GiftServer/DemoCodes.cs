namespace GiftServer;

/// <summary>
/// The codes a new database starts with, so the phone has something to redeem out of the box:
/// coins, each kind of apprentice, and one with two gifts. Each once per player.
/// </summary>
public static class DemoCodes
{
    public const int Coins = -1;
    public const int NormalApprentice = 702;
    public const int VipApprentice = 703;

    public static IReadOnlyList<NewCode> All { get; } =
    [
        new("*55#", [new Gift(Coins, 500, "هدیه‌ی شروع کار\nبرای اولین روزت در محله")], MaxPerPlayer: 1),
        new("*702#", [new Gift(NormalApprentice, 0, "یک شاگرد برای مغازه\nتا نیستی هر ثانیه یک سکه برایت جمع می‌کند")], MaxPerPlayer: 1),
        new("*703#", [new Gift(VipApprentice, 0, "شاگرد ویژه\nهر ثانیه یک سکه، و تا ۵۰٬۰۰۰ سکه نگه می‌دارد")], MaxPerPlayer: 1),
        new("*88#",
        [
            new Gift(Coins, 100, "عیدی امسال\nسال نو مبارک!"),
            new Gift(VipApprentice, 0, "و یک شاگرد ویژه"),
        ], MaxPerPlayer: 1),
    ];
}
