/*
 * Callbacks for one ad type's life from load to close; events about a loaded ad carry its
 * AdReportInfo, while load start and load failure have only the list and unit names.
 */
namespace Vexel.Ads;

/// <summary>The receiver of one ad type's native events, in slot order.</summary>
public interface IAdListener
{
    void OnAdGroupLoadStart(string listName, string unitId);
    void OnAdLoad(string listName, string unitId, AdReportInfo adInfo);
    void OnAdFail(string listName, string unitId, string errorMsg);
    void OnAdImpression(string listName, string unitId, AdReportInfo adInfo);
    void OnAdClick(string listName, string unitId, AdReportInfo adInfo);
    /// <summary>
    /// Carries the reward outcome itself, so a receiver need not remember whether OnReward was
    /// called.
    /// </summary>
    void OnAdClose(string listName, string unitId, AdReportInfo adInfo, bool isRewarded);
    void OnReward(string listName, string unitId, AdReportInfo adInfo);
    void OnAdImpressionFaild(string listName, string unitId, AdReportInfo adInfo, string errorMsg);
}
