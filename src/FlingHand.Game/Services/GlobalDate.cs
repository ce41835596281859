using FlingHand.Game.Core;

namespace FlingHand.Game.Services;

/// <summary>Process-wide flags passed between scenes and screens, and the distribution channel.</summary>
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

    public static bool isOpenBanner;
    public static bool popSurprised;
    public static bool challeng;
    public static bool openSuperisePower;
    public static bool taskEnd;
    public static bool startTask;
    public static bool isTuto;
    public static bool soundMute;
    public static Channel gameChannel = Channel.CSJ;

    private static readonly (string name, Channel channel)[] ExactNames =
    {
        ("ad4399", Channel.Ad4399),
        ("huawei", Channel.HuaWei),
        ("huaweisd", Channel.HuaWei),
        ("xiaomi", Channel.XiaoMi),
        ("xiaomily", Channel.XiaoMi),
        ("xiaomimj", Channel.XiaoMi),
        ("meizu", Channel.MeiZu),
        ("xingtu", Channel.XINGTU),
    };

    /// <summary>Turns the publisher's channel string into <see cref="gameChannel"/>.</summary>
    public static void SetGameChannel(string _channel)
    {
        _channel ??= "";
        if (_channel.Contains("vivo", StringComparison.Ordinal))
        {
            gameChannel = Channel.VIVO;
            ActiveEngine.Error("渠道标识 包含vivo");
            return;
        }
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
        gameChannel = Channel.CSJ;
    }

    /// <summary>Back to the values of a fresh process (tests start each game as a new process would).</summary>
    internal static void ResetForNewProcess()
    {
        isOpenBanner = popSurprised = challeng = openSuperisePower = taskEnd = startTask = isTuto = soundMute = false;
        gameChannel = Channel.CSJ;
    }
}
