/*
 * Selects whether a BundlePattern groups by number range or name pattern.
 */
namespace Orvane;

public enum PatternMatchType
{
    Int = 0,
    String = 1,
}
