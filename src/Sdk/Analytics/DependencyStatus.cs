namespace Sdk.Analytics;

/// <summary>Outcome of the analytics service's start-up check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }
