/*
 * Copies remotely configured pacing, review and hint values into static fields, one set per mobile
 * platform plus a shared percentage. classInit zeroes the fields at boot, onBegin subscribes
 * HandleRemoteUpdate to the session's RemoteConfig, and each notification then rereads the whole
 * set. updateFinish is written last, so it marks that a full pass has been completed.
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
    /// Each platform field has a remote key equal to its name without the leading underscore, so
    /// _iOSTrapTime is read from "iOSTrapTime".
    /// </summary>
    public static int _iOSTrapCenterCount;
    public static int _iOSTrapCenterCountRand;
    public static int _iOSTrapRefleshCount;
    public static float _iOSTrapTime;
    public static int _iOSInterstitialCount;
    public static int _iOSReviewToMap;
    public static int _iOSReviewToMapCount;
    public static int _iOSOsusume;
    public static float _iOSHintOpenTime;
    public static float _iOSMapChangeToOpenHintTime;
    public static int _AndroidTrapCenterCount;
    public static int _AndroidTrapCenterCountRand;
    public static int _AndroidTrapRefleshCount;
    public static float _AndroidTrapTime;
    public static int _AndroidInterstitialCount;
    public static int _AndroidReviewToMap;
    public static int _AndroidReviewToMapCount;
    public static int _AndroidOsusume;
    public static float _AndroidHintOpenTime;
    public static float _AndroidMapChangeToOpenHintTime;
    public static float _SystemTapJoyCPEPercent;
    /// <summary>
    /// Zero from boot until the first full read, then UPDATE_FINISHED; later updates write the same
    /// value, so it cannot tell one update from the next.
    /// </summary>
    public static int updateFinish;

    /// <summary>
    /// Sets zeros, not the defaults passed in HandleRemoteUpdate: before the first update
    /// _iOSTrapCenterCount is 0, not 5. A field added to the class needs a line here too, or its
    /// value from an earlier boot would survive, because the fields are static.
    /// </summary>
    [ResetOnBoot]
    public static void classInit()
    {
        _iOSTrapCenterCount = _iOSTrapCenterCountRand = _iOSTrapRefleshCount = _iOSInterstitialCount = 0;
        _iOSReviewToMap = _iOSReviewToMapCount = _iOSOsusume = 0;
        _iOSTrapTime = _iOSHintOpenTime = _iOSMapChangeToOpenHintTime = 0;
        _AndroidTrapCenterCount = _AndroidTrapCenterCountRand = _AndroidTrapRefleshCount = _AndroidInterstitialCount = 0;
        _AndroidReviewToMap = _AndroidReviewToMapCount = _AndroidOsusume = 0;
        _AndroidTrapTime = _AndroidHintOpenTime = _AndroidMapChangeToOpenHintTime = 0;
        _SystemTapJoyCPEPercent = 0;
        updateFinish = 0;
    }

    /// <summary>
    /// The session's RemoteConfig getter throws InvalidOperationException until that wrapper has
    /// entered itself, so it has to be created before this runs.
    /// </summary>
    public override void onBegin() => this.Session.RemoteConfig.Subscribe(HandleRemoteUpdate);

    /// <summary>
    /// Reads all values again on every call, whichever of them changed. The second argument of each
    /// read repeats the built-in default in DataCode.classInit, apart from AndroidReviewToMap;
    /// nothing links the two, so a changed default must be edited in both places.
    /// </summary>
    public void HandleRemoteUpdate()
    {
        var remote = this.Session.RemoteConfig;
        _iOSTrapCenterCount = remote.GetInt("iOSTrapCenterCount", 5, min: OutsideNumber.COUNT_MIN);
        // The Rand values are given only an upper limit, whereas the other counts are given only a
        // lower one.
        _iOSTrapCenterCountRand = remote.GetInt("iOSTrapCenterCountRand", 1, max: OutsideNumber.DRAW_MAX);
        _iOSTrapRefleshCount = remote.GetInt("iOSTrapRefleshCount", 2, min: OutsideNumber.COUNT_MIN);
        _iOSTrapTime = remote.GetFloat("iOSTrapTime", 0.5f, 0, OutsideNumber.MAX_SECONDS);
        _iOSInterstitialCount = remote.GetInt("iOSInterstitialCount", 10, min: OutsideNumber.COUNT_MIN);
        // ReviewToMap and Osusume are read with no limits passed, unlike the counts and times
        // around them.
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
        // The default here is 0, while the iOS counterpart and DataCode.REVIEW_TO_MAP both use 1.
        _AndroidReviewToMap = remote.GetInt("AndroidReviewToMap", 0);
        _AndroidReviewToMapCount = remote.GetInt("AndroidReviewToMapCount", 1, min: OutsideNumber.COUNT_MIN);
        _AndroidOsusume = remote.GetInt("AndroidOsusume", 1);
        _AndroidHintOpenTime = remote.GetFloat("AndroidHintOpenTime", 0.01f, 0, OutsideNumber.MAX_SECONDS);
        _AndroidMapChangeToOpenHintTime = remote.GetFloat("AndroidMapChangeToOpenHintTime", 1.0f, 0, OutsideNumber.MAX_SECONDS);
        // One value for both platforms, limited to the range of a percentage, 0 to 100.
        _SystemTapJoyCPEPercent = remote.GetFloat("SystemTapJoyCPEPercent", 50.0f, 0, 100);
        // Must stay last: if a read above throws, the mark keeps its earlier value and does not
        // announce a half-read set.
        updateFinish = UPDATE_FINISHED;
    }
}
