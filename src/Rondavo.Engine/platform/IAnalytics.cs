/*
 * Takes named design events for analytics, with a separate initialising call.
 */
namespace Rondavo.Platform;

public interface IAnalytics
{
    void Initialize();

    void DesignEvent(string eventName);
}
