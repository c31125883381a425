/*
 * Keeps a typed snapshot of the remote settings, refilled as a whole on every report. OnBegin
 * subscribes HandleRemoteUpdate to the session's RemoteConfig, and that handler asks for each
 * value by its key, with a default and, for most, a permitted range. Until the first report the
 * numbers are all zero rather than those defaults, and UpdateRead is what tells the two states
 * apart.
 */
using Tessera.Flow;
using Tessera.Platform.Scene;

namespace Tessera.Data;

/// <summary>
/// A second, remotely kept copy of the ad-pacing, review and hint settings,
/// one set per mobile platform and one shared value, read whenever the
/// remote-configuration service reports fresh settings. Nothing reads them:
/// the settings that drive the game are GameData's, from the data table.
/// </summary>
public sealed class RemoteSettingsCopy : Component
{
    /// <summary>
    /// Private setters leave HandleRemoteUpdate as the one writer, so a new setting needs both a
    /// property here and a read there.
    /// </summary>
    public int IosCentreAdEvery { get; private set; }
    public int IosCentreAdCycleStartMax { get; private set; }
    public int IosRectangleRefreshEvery { get; private set; }
    public float IosCentreAdDelay { get; private set; }
    public int IosInterstitialEvery { get; private set; }
    public int IosReviewBeforeMap { get; private set; }
    public int IosReviewBeforeMapVisits { get; private set; }
    public int IosRecommendedGamesShown { get; private set; }
    public float IosHintCooldownSeconds { get; private set; }
    public float IosHintDelaySeconds { get; private set; }
    public int AndroidCentreAdEvery { get; private set; }
    public int AndroidCentreAdCycleStartMax { get; private set; }
    public int AndroidRectangleRefreshEvery { get; private set; }
    public float AndroidCentreAdDelay { get; private set; }
    public int AndroidInterstitialEvery { get; private set; }
    public int AndroidReviewBeforeMap { get; private set; }
    public int AndroidReviewBeforeMapVisits { get; private set; }
    public int AndroidRecommendedGamesShown { get; private set; }
    public float AndroidHintCooldownSeconds { get; private set; }
    public float AndroidHintDelaySeconds { get; private set; }
    public float EngagementPercent { get; private set; }
    /// <summary>Whether an update of the remote settings has been read.</summary>
    public bool UpdateRead { get; private set; }

    /// <summary>
    /// The session's RemoteConfig getter throws until that wrapper has entered itself, so it must
    /// be created before this component begins.
    /// </summary>
    public override void OnBegin() => this.Session.RemoteConfig.Subscribe(HandleRemoteUpdate);

    /// <summary>
    /// Runs again on each report and overwrites every value, keeping nothing from the one before.
    /// </summary>
    public void HandleRemoteUpdate()
    {
        var remote = this.Session.RemoteConfig;
        // The key must stay spelled as the service has it. CountMin is the lowest N for which N −
        // 1 still fits an int: int.MinValue + 1 gives exactly int.MinValue.
        IosCentreAdEvery = remote.GetInt("iOSTrapCenterCount", 5, min: OutsideNumber.CountMin);
        // The upper end of an inclusive draw, so the limit is at the top: DrawMax + 1 is
        // int.MaxValue, and one more would wrap.
        IosCentreAdCycleStartMax = remote.GetInt("iOSTrapCenterCountRand", 1, max: OutsideNumber.DrawMax);
        // "Reflesh" is part of the lookup key; correcting the spelling would ask for a different
        // setting.
        IosRectangleRefreshEvery = remote.GetInt("iOSTrapRefleshCount", 2, min: OutsideNumber.CountMin);
        // Seconds, from 0 to one day (86,400).
        IosCentreAdDelay = remote.GetFloat("iOSTrapTime", 0.5f, 0, OutsideNumber.MaxSeconds);
        IosInterstitialEvery = remote.GetInt("iOSInterstitialCount", 10, min: OutsideNumber.CountMin);
        IosReviewBeforeMap = remote.GetInt("iOSReviewToMap", 1);
        IosReviewBeforeMapVisits = remote.GetInt("iOSReviewToMapCount", 1, min: OutsideNumber.CountMin);
        IosRecommendedGamesShown = remote.GetInt("iOSOsusume", 1);
        IosHintCooldownSeconds = remote.GetFloat("iOSHintOpenTime", 0.01f, 0, OutsideNumber.MaxSeconds);
        IosHintDelaySeconds = remote.GetFloat("iOSMapChangeToOpenHintTime", 1.0f, 0, OutsideNumber.MaxSeconds);
        AndroidCentreAdEvery = remote.GetInt("AndroidTrapCenterCount", 5, min: OutsideNumber.CountMin);
        AndroidCentreAdCycleStartMax = remote.GetInt("AndroidTrapCenterCountRand", 1, max: OutsideNumber.DrawMax);
        AndroidRectangleRefreshEvery = remote.GetInt("AndroidTrapRefleshCount", 2, min: OutsideNumber.CountMin);
        AndroidCentreAdDelay = remote.GetFloat("AndroidTrapTime", 0.5f, 0, OutsideNumber.MaxSeconds);
        AndroidInterstitialEvery = remote.GetInt("AndroidInterstitialCount", 10, min: OutsideNumber.CountMin);
        // The one default that differs between the platforms: 0 here, 1 for iOS.
        AndroidReviewBeforeMap = remote.GetInt("AndroidReviewToMap", 0);
        AndroidReviewBeforeMapVisits = remote.GetInt("AndroidReviewToMapCount", 1, min: OutsideNumber.CountMin);
        AndroidRecommendedGamesShown = remote.GetInt("AndroidOsusume", 1);
        AndroidHintCooldownSeconds = remote.GetFloat("AndroidHintOpenTime", 0.01f, 0, OutsideNumber.MaxSeconds);
        AndroidHintDelaySeconds = remote.GetFloat("AndroidMapChangeToOpenHintTime", 1.0f, 0, OutsideNumber.MaxSeconds);
        // Shared by both platforms and held to 0 to 100.
        EngagementPercent = remote.GetFloat("SystemTapJoyCPEPercent", 50.0f, 0, 100);
        // Set last, so true means a full pass has finished; it never returns to false.
        UpdateRead = true;
    }
}
