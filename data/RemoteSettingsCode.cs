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
    public int updateFinish;

    public override void onBegin() => RemoteConfig.Subscribe(HandleRemoteUpdate);

    public void HandleRemoteUpdate()
    {
        _iOSTrapCenterCount = RemoteConfig.GetInt("iOSTrapCenterCount", 5, min: OutsideNumber.COUNT_MIN);
        _iOSTrapCenterCountRand = RemoteConfig.GetInt("iOSTrapCenterCountRand", 1, max: OutsideNumber.DRAW_MAX);
        _iOSTrapRefleshCount = RemoteConfig.GetInt("iOSTrapRefleshCount", 2, min: OutsideNumber.COUNT_MIN);
        _iOSTrapTime = RemoteConfig.GetFloat("iOSTrapTime", 0.5f, 0, OutsideNumber.MAX_SECONDS);
        _iOSInterstitialCount = RemoteConfig.GetInt("iOSInterstitialCount", 10, min: OutsideNumber.COUNT_MIN);
        _iOSReviewToMap = RemoteConfig.GetInt("iOSReviewToMap", 1);
        _iOSReviewToMapCount = RemoteConfig.GetInt("iOSReviewToMapCount", 1, min: OutsideNumber.COUNT_MIN);
        _iOSOsusume = RemoteConfig.GetInt("iOSOsusume", 1);
        _iOSHintOpenTime = RemoteConfig.GetFloat("iOSHintOpenTime", 0.01f, 0, OutsideNumber.MAX_SECONDS);
        _iOSMapChangeToOpenHintTime = RemoteConfig.GetFloat("iOSMapChangeToOpenHintTime", 1.0f, 0, OutsideNumber.MAX_SECONDS);
        _AndroidTrapCenterCount = RemoteConfig.GetInt("AndroidTrapCenterCount", 5, min: OutsideNumber.COUNT_MIN);
        _AndroidTrapCenterCountRand = RemoteConfig.GetInt("AndroidTrapCenterCountRand", 1, max: OutsideNumber.DRAW_MAX);
        _AndroidTrapRefleshCount = RemoteConfig.GetInt("AndroidTrapRefleshCount", 2, min: OutsideNumber.COUNT_MIN);
        _AndroidTrapTime = RemoteConfig.GetFloat("AndroidTrapTime", 0.5f, 0, OutsideNumber.MAX_SECONDS);
        _AndroidInterstitialCount = RemoteConfig.GetInt("AndroidInterstitialCount", 10, min: OutsideNumber.COUNT_MIN);
        _AndroidReviewToMap = RemoteConfig.GetInt("AndroidReviewToMap", 0);
        _AndroidReviewToMapCount = RemoteConfig.GetInt("AndroidReviewToMapCount", 1, min: OutsideNumber.COUNT_MIN);
        _AndroidOsusume = RemoteConfig.GetInt("AndroidOsusume", 1);
        _AndroidHintOpenTime = RemoteConfig.GetFloat("AndroidHintOpenTime", 0.01f, 0, OutsideNumber.MAX_SECONDS);
        _AndroidMapChangeToOpenHintTime = RemoteConfig.GetFloat("AndroidMapChangeToOpenHintTime", 1.0f, 0, OutsideNumber.MAX_SECONDS);
        _SystemTapJoyCPEPercent = RemoteConfig.GetFloat("SystemTapJoyCPEPercent", 50.0f, 0, 100);
        updateFinish = UPDATE_FINISHED;
    }
}
