using System.Numerics;

namespace Cubrava.Engine;

// The application: pause, focus, quit and the screen-to-world conversion.
public sealed partial class GameEngine
{
    /// <summary>Tells every component the application paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        var all = FindObjectsOfType<Component>(true);
        RunInEngineContext(() =>
        {
            foreach (var c in all)
            {
                if (c.IsAlive)
                {
                    try
                    {
                        c.OnApplicationPause(paused);
                    }
                    catch (Exception ex)
                    {
                        LogHookError(c, "OnApplicationPause", ex);
                    }
                }
            }
        });
    }

    /// <summary>Ends the application: the pause notification first (so the game saves), then the host stops.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        SetPaused(true);
        if (!Preferences.Save() && Preferences.SaveFailing)
        {
            Log.Error($"Preferences: the game ends with changes that could not be saved to {Preferences.FilePath}");
        }
        QuitRequested = true;
    }

    /// <summary>True once <see cref="Shutdown"/> has ended this engine.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>
    /// Ends the world: every root is destroyed, the ones kept across scenes too, with their disable
    /// and destroy hooks, and this engine stops being the running one. Objects that a destroy hook
    /// makes are destroyed as well. The host calls it once, when it closes.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        RunInEngineContext(() =>
        {
            // A destroy hook may make objects of its own (a pool parks a copy): sweep until none is left.
            for (int pass = 0; pass < 8 && roots_.Count > 0; pass++)
            {
                var doomed = roots_.ToArray();
                foreach (var r in doomed)
                {
                    DestroyNow(r);
                }
            }

            Tweens.KillDead();
        });

        destroyQueue_.Clear();
        IsShutDown = true;

        // Everything is written by now: another game may take the folder.
        folder_?.Dispose();
        folder_ = null;
        if (ReferenceEquals(current_, this))
        {
            current_ = null;
        }
    }

    /// <summary>Converts a screen pixel (y down, origin top-left) to world coordinates through the main camera.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => MainCamera?.ScreenToWorld(screen) ?? new Vector3(screen, 0);
}
