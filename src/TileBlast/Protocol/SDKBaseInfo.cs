using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;

namespace TileBlast.Protocol;

/// <summary>
/// Who this client is, and who the player is to the maker's services: client and application ids, the service
/// addresses, the ad slots, and the SDK user with the data of the last login. One copy per process (static records),
/// filled when <see cref="Instance"/> is first read. The service hosts are deployment settings, read from the
/// "services" group of "Configs/DesktopSdk" ("gate", "login", "analytics", "ads"); an empty gate means no game server,
/// so the game plays offline.
/// </summary>
public sealed class SDKBaseInfo
{
    public const string SettingsResource = "Configs/DesktopSdk";
    public const string GatePath = "/game_info";
    public const string ErrorLogPath = "/api/bilog5/text/error";

    private static readonly object Sync = new();
    private static SDKBaseInfo? _instance;

    private SDKBaseInfo() { }

    public static SDKBaseInfo Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            lock (Sync)
            {
                if (_instance is null)
                {
                    var info = new SDKBaseInfo();
                    var hosts = ReadHosts();
                    initSystemInfo(hosts);
                    initUserInfo();
                    initStateInfo();
                    _instance = info;
                }
            }
            return _instance;
        }
    }

    /// <summary>Forgets the records, so the next <see cref="Instance"/> fills them again (tests, a full restart).</summary>
    internal static void Reset()
    {
        lock (Sync)
        {
            _instance = null;
            _gateHost = null;
            GateStarting = null;
            initSystemInfo(new JObject());
            initUserInfo();
            initStateInfo();
            CertificationInfo.Reset();
        }
    }

    /// <summary>The gate host that replaces the configured one (the desktop head's --gate), none by default.</summary>
    private static string? _gateHost;

    /// <summary>
    /// Uses this gate host in place of the configured one, now and after every refill of the records: an http or
    /// https address (a ws or wss one names the same host, whose gate answers over http or https).
    /// </summary>
    /// <param name="host">The gate's address.</param>
    /// <param name="starting">
    /// The start of a server this process runs itself, when the gate is one: the gate is asked once it has finished,
    /// so that a slow start (a busy machine) is not taken for an unreachable gate.
    /// </param>
    public static void UseGate(string host, Task? starting = null)
    {
        _gateHost = GateHost(host) ?? throw new ArgumentException("not a gate address: " + host, nameof(host));
        GateStarting = starting;
        if (_instance is not null) SystemInfo.hello = Join(_gateHost, GatePath);
    }

    /// <summary>The start of the gate's server when this process runs it (see <see cref="UseGate"/>), else none.</summary>
    public static Task? GateStarting { get; private set; }

    /// <summary>No gate, now and after every refill of the records, whatever the configuration names: the game plays offline.</summary>
    public static void UseNoGate()
    {
        _gateHost = string.Empty;
        GateStarting = null;
        if (_instance is not null) SystemInfo.hello = string.Empty;
    }

    /// <summary>The gate host of an address (ws and wss read as http and https), or none when it is not one.</summary>
    public static string? GateHost(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Host.Length == 0) return null;
        var scheme = uri.Scheme switch { "http" or "ws" => "http", "https" or "wss" => "https", _ => null };
        if (scheme is null) return null;
        return new UriBuilder(uri) { Scheme = scheme, Port = uri.Port }.Uri.GetLeftPart(UriPartial.Authority);
    }

    /// <summary>Replaces the gate address (the developer console's server switch).</summary>
    public static void SetServer(string ser) => SystemInfo.hello = ser ?? string.Empty;

    public static string GetServer() => SystemInfo.hello;

    private static JObject ReadHosts()
    {
        var text = Resources.Load<TextAsset>(SettingsResource)?.Text;
        return JsonEx.Get(JsonEx.TryParseObject(text), "services") as JObject ?? new JObject();
    }

    private static string Join(string host, string path) => string.IsNullOrEmpty(host) ? string.Empty : host.TrimEnd('/') + path;

    private static void initSystemInfo(JObject hosts)
    {
        var analytics = JsonEx.GetString(hosts, "analytics");
        SystemInfo.clientId = "Android_5.0_vmGuest,facebook.googleplay.0-hall20436.googleplay.Plumvex";
        SystemInfo.appId = 20436;
        SystemInfo.gameId = 20436;
        SystemInfo.hello = Join(_gateHost ?? JsonEx.GetString(hosts, "gate"), GatePath);
        SystemInfo.loginUrl = JsonEx.GetString(hosts, "login");
        SystemInfo.biJsonLogServer = analytics;
        SystemInfo.biHWJsonLogServer = analytics;
        SystemInfo.errorLogServer = Join(analytics, ErrorLogPath);
        SystemInfo.tavLoServer = JsonEx.GetString(hosts, "ads");
        SystemInfo.tavLoRewardVideoId = null;
        SystemInfo.tavLoIntersitialId = null;
        SystemInfo.tavLoBannerId = null;
        SystemInfo.tavLoNativeFeedId = null;
        SystemInfo.intClientId = 24172;
        SystemInfo.cloudId = 82;
        SystemInfo.channel = "h5sdk";
        SystemInfo.globalSdkVersion = "v1.13_20190415_relese";
        SystemInfo.tavLoId = null;
        SystemInfo.tavLoBiServer = null;
    }

    private static void initUserInfo()
    {
        UserInfo.userId = 0;
        UserInfo.authorCode = string.Empty;
        UserInfo.userName = string.Empty;
        UserInfo.userPicUrl = null;
        UserInfo.sourceRet = new Dictionary<string, object?>();
        UserInfo.userPic = UserInfo.playerName = UserInfo.playerPhoto = UserInfo.loc = string.Empty;
        UserInfo.scene_id = UserInfo.scene_param = UserInfo.signature = string.Empty;
        UserInfo.playerId = UserInfo.systemType = UserInfo.invite_id = UserInfo.device_id = 0;
        UserInfo.model = "未知设备";
        UserInfo.system = "iOS 10.0.1";
        UserInfo.ipLocInfo = new List<object?> { null };
    }

    private static void initStateInfo()
    {
        StateInfo.networkConnected = true;
        StateInfo.networkType = "wifi";
    }

    public static class SystemInfo
    {
        /// <summary>The client id text; none until the SDK info is made (a request record cannot be made before).</summary>
        public static string? clientId;
        public static int appId;
        public static int gameId;
        /// <summary>The gate address; "?user_id=" and the SDK user id are appended for the gate request.</summary>
        public static string hello = string.Empty;
        public static string loginUrl = string.Empty;
        public static string biJsonLogServer = string.Empty;
        public static string biHWJsonLogServer = string.Empty;
        public static string errorLogServer = string.Empty;
        public static string tavLoServer = string.Empty;
        public static string? tavLoRewardVideoId;
        public static string? tavLoIntersitialId;
        public static string? tavLoBannerId;
        public static string? tavLoNativeFeedId;
        public static int intClientId;
        public static int cloudId;
        public static string channel = string.Empty;
        public static string globalSdkVersion = string.Empty;
        public static string? tavLoId;
        public static string? tavLoBiServer;
    }

    public static class UserInfo
    {
        private static string _authorCode = string.Empty;

        /// <summary>The SDK user id; 0 until the SDK login has succeeded.</summary>
        public static int userId;
        /// <summary>The SDK author code: a credential, masked in every log line.</summary>
        public static string authorCode
        {
            get => _authorCode;
            set
            {
                _authorCode = value ?? string.Empty;
                SafeLog.AddSecret(_authorCode);
            }
        }
        public static string userName = string.Empty;
        public static string? userPicUrl;
        /// <summary>The whole parsed answer of the last SDK login.</summary>
        public static Dictionary<string, object?> sourceRet = new();
        public static string userPic = string.Empty;
        public static string playerName = string.Empty;
        public static string playerPhoto = string.Empty;
        public static string loc = string.Empty;
        public static string scene_id = string.Empty;
        public static string scene_param = string.Empty;
        public static string signature = string.Empty;
        public static int playerId;
        public static int systemType;
        public static int invite_id;
        public static int device_id;
        public static string model = string.Empty;
        public static string system = string.Empty;
        public static List<object?> ipLocInfo = new();
    }

    public static class StateInfo
    {
        public static bool networkConnected;
        public static string networkType = string.Empty;
    }

    /// <summary>The result of the identity check; only the two limit codes are written.</summary>
    public static class CertificationInfo
    {
        public static int user_id;
        public static bool verified;
        public static string citizen_id = string.Empty;
        public static bool is_adult;
        public static int age;
        public static string birthday = string.Empty;
        public static int sex;
        public static int online_time;
        public static bool is_holiday;
        public static bool is_limited;
        public static int limit_time;
        public static int remaining_time;
        public static int pay_limit;
        public static int month_pay_limit;
        public static int day_amount;
        public static int month_amount;
        public static bool allow_charge;
        public static int remaining_charge;
        public static int login_limited_code;
        public static int charge_limited_code;
        public static int channel_limit;

        internal static void Reset()
        {
            user_id = age = sex = online_time = limit_time = remaining_time = pay_limit = month_pay_limit = 0;
            day_amount = month_amount = remaining_charge = login_limited_code = charge_limited_code = channel_limit = 0;
            verified = is_adult = is_holiday = is_limited = allow_charge = false;
            citizen_id = birthday = string.Empty;
        }
    }
}
