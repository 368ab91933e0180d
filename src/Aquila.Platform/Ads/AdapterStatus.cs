/*
 * Holds one adapter's readiness, stored by class name in InitializationStatus's map.
 */
namespace Aquila.Platform.Ads;

public readonly record struct AdapterStatus(AdapterState InitializationState, string Description, int Latency);
