/*
 * Carries the answer of CrashReporter.CheckAndFixDependenciesAsync, whose pool task always yields
 * Available.
 */
namespace Vendors.CrashReporter;

public enum DependencyStatus { Available, UnavailableOther }
