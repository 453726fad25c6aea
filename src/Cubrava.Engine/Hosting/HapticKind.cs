/*
 * Kinds of vibration that Haptics.Play records as the last one and logs by name.
 */
namespace Cubrava.Engine;

public enum HapticKind
{
    Light,
    Medium,
    Heavy,
    Success,
}
