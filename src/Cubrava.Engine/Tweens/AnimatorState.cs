/*
 * Immutable data for one named state; Apply and Next may be null.
 */
namespace Cubrava.Engine;

public sealed record AnimatorState(string Name, float Duration, Action<SceneObject, float>? Apply, string? Next, bool Loop);
