/*
 * Subscribes HandleRemoteUpdate to the session's RemoteConfig when the component begins, and each
 * run of that callback copies the service's values into the public fields. Both platforms' sets
 * are filled on whichever platform the game runs, since no check picks one. Until the first
 * callback the fields hold zero, not the defaults given in the reads, so updateFinish is what
 * tells an unread set from a read one.
 */
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Scene;
using Tessera.Services;

namespace Tessera.Data;

/// <summary>
/// A second, remotely kept copy of the ad-pacing, review and hint settings,
/// one set per mobile platform and one shared value, read whenever the
/// remote-configuration service reports fresh settings. Nothing reads them:
/// the settings that drive the game are DataCode's, from the data table.
/// </summary>
public sealed class RemoteSettingsCode : Component
{
    /// <summary>What updateFinish holds once an update has been read.</summary>
    public const int UPDATE_FINISHED = 0x0F1E;

    /// <summary>
    /// The remote key is this name without the leading underscore, and the same holds for the
    /// settings below. The key is a separate string, so renaming a field does not change what is
    /// asked for.
    /// </summary>
    public int _iOSTrapCenterCount;
    public int _iOSTrapCenterCountRand;
    public int _iOSTrapRefleshCount;
    public float _iOSTrapTime;
    public int _iOSInterstitialCount;
    public int _iOSReviewToMap;
    public int _iOSReviewToMapCount;
    public int _iOSOsusume;
    public float _iOSHintOpenTime;
    public float _iOSMapChangeToOpenHintTime;
    public int _AndroidTrapCenterCount;
    public int _AndroidTrapCenterCountRand;
    public int _AndroidTrapRefleshCount;
    public float _AndroidTrapTime;
    public int _AndroidInterstitialCount;
    public int _AndroidReviewToMap;
    public int _AndroidReviewToMapCount;
    public int _AndroidOsusume;
    public float _AndroidHintOpenTime;
    public float _AndroidMapChangeToOpenHintTime;
    public float _SystemTapJoyCPEPercent;
    /// <summary>
    /// Starts at 0 and is not set back between updates, so it tells that some update has been read,
    /// not that the latest one has.
    /// </summary>
    public int updateFinish;

    public override void onBegin() => this.Session.RemoteConfig.Subscribe(HandleRemoteUpdate);

    /// <summary>
    /// Overwrites every setting on each run, so a value assigned from elsewhere lasts only until
    /// the next update.
    /// </summary>
    public void HandleRemoteUpdate()
    {
        var remote = this.Session.RemoteConfig;
        _iOSTrapCenterCount = remote.GetInt("iOSTrapCenterCount", 5, min: OutsideNumber.COUNT_MIN);
        // Bounded from above, unlike the counts around it, which pass a lower bound.
        _iOSTrapCenterCountRand = remote.GetInt("iOSTrapCenterCountRand", 1, max: OutsideNumber.DRAW_MAX);
        _iOSTrapRefleshCount = remote.GetInt("iOSTrapRefleshCount", 2, min: OutsideNumber.COUNT_MIN);
        _iOSTrapTime = remote.GetFloat("iOSTrapTime", 0.5f, 0, OutsideNumber.MAX_SECONDS);
        _iOSInterstitialCount = remote.GetInt("iOSInterstitialCount", 10, min: OutsideNumber.COUNT_MIN);
        // Read without bounds. The default is 1 here but 0 for Android, so the two sets differ
        // when both fall back on their defaults.
        _iOSReviewToMap = remote.GetInt("iOSReviewToMap", 1);
        _iOSReviewToMapCount = remote.GetInt("iOSReviewToMapCount", 1, min: OutsideNumber.COUNT_MIN);
        _iOSOsusume = remote.GetInt("iOSOsusume", 1);
        _iOSHintOpenTime = remote.GetFloat("iOSHintOpenTime", 0.01f, 0, OutsideNumber.MAX_SECONDS);
        _iOSMapChangeToOpenHintTime = remote.GetFloat("iOSMapChangeToOpenHintTime", 1.0f, 0, OutsideNumber.MAX_SECONDS);
        _AndroidTrapCenterCount = remote.GetInt("AndroidTrapCenterCount", 5, min: OutsideNumber.COUNT_MIN);
        _AndroidTrapCenterCountRand = remote.GetInt("AndroidTrapCenterCountRand", 1, max: OutsideNumber.DRAW_MAX);
        _AndroidTrapRefleshCount = remote.GetInt("AndroidTrapRefleshCount", 2, min: OutsideNumber.COUNT_MIN);
        _AndroidTrapTime = remote.GetFloat("AndroidTrapTime", 0.5f, 0, OutsideNumber.MAX_SECONDS);
        _AndroidInterstitialCount = remote.GetInt("AndroidInterstitialCount", 10, min: OutsideNumber.COUNT_MIN);
        _AndroidReviewToMap = remote.GetInt("AndroidReviewToMap", 0);
        _AndroidReviewToMapCount = remote.GetInt("AndroidReviewToMapCount", 1, min: OutsideNumber.COUNT_MIN);
        _AndroidOsusume = remote.GetInt("AndroidOsusume", 1);
        _AndroidHintOpenTime = remote.GetFloat("AndroidHintOpenTime", 0.01f, 0, OutsideNumber.MAX_SECONDS);
        _AndroidMapChangeToOpenHintTime = remote.GetFloat("AndroidMapChangeToOpenHintTime", 1.0f, 0, OutsideNumber.MAX_SECONDS);
        // The one value shared by both platforms, with a percentage's range of 0 to 100 and a
        // default in the middle.
        _SystemTapJoyCPEPercent = remote.GetFloat("SystemTapJoyCPEPercent", 50.0f, 0, 100);
        // Set last, so whoever sees the mark finds all the fields above already assigned.
        updateFinish = UPDATE_FINISHED;
    }
}
