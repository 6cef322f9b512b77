/*
 * Pairs a status with event text, compared by value; ServicesModule holds a list.
 */
namespace Furrow.Engine.Services;

public sealed record ProgressionEvent(ProgressionStatus Status, string Event);
