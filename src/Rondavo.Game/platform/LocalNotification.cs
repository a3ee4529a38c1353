/*
 * Carries one notification's values, compared by value; Delay is a span, not a clock time.
 */
namespace Rondavo.Platform;

public sealed record LocalNotification(int Id, TimeSpan Delay, string Title, string Message, string Ticker);
