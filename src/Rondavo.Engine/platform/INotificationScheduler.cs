/*
 * Schedules local notifications, each with its own delay, and cancels by id.
 */
namespace Rondavo.Platform;

public interface INotificationScheduler
{
    void Schedule(LocalNotification notification);

    void Cancel(int id);
}
