/*
 * Gives static access to flags that really live in the current GameSession, so callers need no
 * reference to it. Each property fetches the session's GlobalFlags anew on every read and write,
 * and nothing is cached here. SetGameChannel sorts a channel string into the enum and stores the
 * result through the same path, so it must run while a session exists for the channel to last.
 */
using System.Collections.Immutable;
using FlingHand.Game.Core;

namespace FlingHand.Game.Services;

/// <summary>Flags passed between scenes and screens, and the distribution channel, of the running game.</summary>
public class GlobalDate
{
    public enum Channel
    {
        VIVO = 0,
        OPPO = 1,
        OPPOSD = 2,
        XiaoMi = 3,
        HuaWei = 4,
        Google_HuaWei = 5,
        MeiZu = 6,
        Ad4399 = 7,
        CSJ = 8,
        XINGTU = 9,
    }

    // Each running game has its own flags; outside any game they read clear and writes go nowhere.
    private static GlobalFlags Flags => GameSession.Current?.Flags ?? new GlobalFlags();

    public static bool isOpenBanner { get => Flags.isOpenBanner; set => Flags.isOpenBanner = value; }
    public static bool popSurprised { get => Flags.popSurprised; set => Flags.popSurprised = value; }
    public static bool challeng { get => Flags.challeng; set => Flags.challeng = value; }
    public static bool openSuperisePower { get => Flags.openSuperisePower; set => Flags.openSuperisePower = value; }
    public static bool taskEnd { get => Flags.taskEnd; set => Flags.taskEnd = value; }
    public static bool startTask { get => Flags.startTask; set => Flags.startTask = value; }
    public static bool isTuto { get => Flags.isTuto; set => Flags.isTuto = value; }
    public static bool soundMute { get => Flags.soundMute; set => Flags.soundMute = value; }
    public static Channel gameChannel { get => Flags.gameChannel; set => Flags.gameChannel = value; }

    /// <summary>
    /// Compared whole and case-sensitively, unlike vivo and oppo: "huaweisd" needs its own row, and
    /// "huawei2" would match none.
    /// </summary>
    private static readonly ImmutableArray<(string name, Channel channel)> ExactNames =
    [
        ("ad4399", Channel.Ad4399),
        ("huawei", Channel.HuaWei),
        ("huaweisd", Channel.HuaWei),
        ("xiaomi", Channel.XiaoMi),
        ("xiaomily", Channel.XiaoMi),
        ("xiaomimj", Channel.XiaoMi),
        ("meizu", Channel.MeiZu),
        ("xingtu", Channel.XINGTU),
    ];

    /// <summary>Turns the publisher's channel string into <see cref="gameChannel"/>.</summary>
    public static void SetGameChannel(string _channel)
    {
        // Null becomes empty, which matches nothing below and ends as CSJ.
        _channel ??= "";
        // A substring test, so a name with a prefix or suffix still counts; tested first, it wins
        // over every later rule.
        if (_channel.Contains("vivo", StringComparison.Ordinal))
        {
            gameChannel = Channel.VIVO;
            ActiveEngine.Error("渠道标识 包含vivo");
            return;
        }
        // "opposd" also contains "oppo" and so yields OPPO.
        if (_channel.Contains("oppo", StringComparison.Ordinal))
        {
            gameChannel = Channel.OPPO;
            ActiveEngine.Error("渠道标识 包含oppo");
            return;
        }
        foreach (var (name, channel) in ExactNames)
        {
            if (string.Equals(_channel, name, StringComparison.Ordinal))
            {
                gameChannel = channel;
                return;
            }
        }
        // Any unlisted name ends here, replacing whatever channel was set before.
        gameChannel = Channel.CSJ;
    }
}
