using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The ad network's identifiers and the local client's knobs. Read from "ads.json" in the data folder;
/// a missing file gives these defaults, a broken one gives them too, with one warning.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";
    /// <summary>A settings file is a few hundred bytes; anything this big is not one.</summary>
    public const long MaxFileBytes = 1 << 20;

    // The game's own identifiers.
    public string managerAppId { get; set; } = "bae-app-0001~main";
    public string bannerAppId { get; set; } = "bae-app-0001~banner";
    public string managerInterstitialId { get; set; } = "bae-unit-0001/interstitial-main";
    public string schedulerInterstitialId { get; set; } = "bae-unit-0001/interstitial-endless";
    public string rewardedVideoId { get; set; } = "bae-unit-0001/rewarded";
    public string bannerId { get; set; } = "bae-unit-0001/banner";

    // The network's published sample identifiers, for the ad test screen only.
    public string sampleAppId { get; set; } = "sample-app-0000~test";
    public string sampleBannerId { get; set; } = "sample-unit-0000/banner";
    public string sampleInterstitialId { get; set; } = "sample-unit-0000/interstitial";

    public bool adsEnabled { get; set; } = true;
    /// <summary>Share of loads that succeed, 0 to 1.</summary>
    public double fillRate { get; set; } = 1.0;
    /// <summary>Simulated time a load takes, seconds of real time.</summary>
    public double loadDelaySeconds { get; set; } = 1.0;

    static readonly ConditionalWeakTable<Engine, AdSettings> s_byEngine = new();
    /// <summary>The settings installed for this engine, or the defaults.</summary>
    public static AdSettings For(Engine e) => s_byEngine.TryGetValue(e, out var s) ? s : s_byEngine.GetValue(e, _ => new AdSettings());

    public static void Install(Engine e, AdSettings s) => s_byEngine.AddOrUpdate(e, s);

    /// <summary>Reads the settings file; never throws.</summary>
    public static AdSettings Load(string path)
    {
        var read = RegularFile.Text(path, MaxFileBytes, out string text, out string reason);
        if (read == ReadOutcome.Missing) return new AdSettings();
        string file = Messages.File(path);
        if (read != ReadOutcome.Read)
        {
            Log.Warn($"cannot read the ad settings {file} ({Messages.Reason(reason)}); using the defaults");
            return new AdSettings();
        }
        AdSettings? s;
        try { s = JsonSerializer.Deserialize(text, AdSettingsJson.Default.AdSettings); }
        catch (JsonException e)
        {
            Log.Warn($"{file}{Messages.Json(e, "ad settings")}; using the defaults");
            return new AdSettings();
        }
        if (s == null)
        {
            Log.Warn($"the ad settings {file} are empty; using the defaults");
            return new AdSettings();
        }
        var d = new AdSettings();
        var problems = new List<string>();
        string Id(string? v, string fallback, string name)
        {
            if (!string.IsNullOrWhiteSpace(v)) return v;
            problems.Add(name + " is empty");
            return fallback;
        }
        s.managerAppId = Id(s.managerAppId, d.managerAppId, "managerAppId");
        s.bannerAppId = Id(s.bannerAppId, d.bannerAppId, "bannerAppId");
        s.managerInterstitialId = Id(s.managerInterstitialId, d.managerInterstitialId, "managerInterstitialId");
        s.schedulerInterstitialId = Id(s.schedulerInterstitialId, d.schedulerInterstitialId, "schedulerInterstitialId");
        s.rewardedVideoId = Id(s.rewardedVideoId, d.rewardedVideoId, "rewardedVideoId");
        s.bannerId = Id(s.bannerId, d.bannerId, "bannerId");
        s.sampleAppId = Id(s.sampleAppId, d.sampleAppId, "sampleAppId");
        s.sampleBannerId = Id(s.sampleBannerId, d.sampleBannerId, "sampleBannerId");
        s.sampleInterstitialId = Id(s.sampleInterstitialId, d.sampleInterstitialId, "sampleInterstitialId");
        if (!(s.fillRate >= 0 && s.fillRate <= 1))
        {
            problems.Add($"fillRate {s.fillRate} is not between 0 and 1");
            s.fillRate = double.IsNaN(s.fillRate) ? d.fillRate : Math.Clamp(s.fillRate, 0, 1);
        }
        if (!(s.loadDelaySeconds >= 0 && s.loadDelaySeconds <= 600))
        {
            problems.Add($"loadDelaySeconds {s.loadDelaySeconds} is not between 0 and 600");
            s.loadDelaySeconds = d.loadDelaySeconds;
        }
        if (problems.Count > 0) Log.Warn($"the ad settings {file}: {string.Join("; ", problems)}; using defaults for those");
        return s;
    }
}

/// <summary>The reader of "ads.json", made at compile time: the player build is trimmed, and reflection
/// would find the settings' properties gone.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(AdSettings))]
internal sealed partial class AdSettingsJson : JsonSerializerContext;
