/*
 * Carries one event's kind and level number as an immutable, value-compared pair.
 */
namespace Strandbridge.Engine.Services;

public readonly record struct AnalyticsEvent(string Kind, long LevelNumber);
