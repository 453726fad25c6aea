namespace Cubrava.Engine;

/// <summary>
/// The drawing layers, back to front. The game registers its own at start (<see cref="Register"/>);
/// until then only <see cref="Default"/> exists. A name that is not registered draws on the first layer.
/// </summary>
public static class SortingLayers
{
    /// <summary>The layer everything draws on until it is given another.</summary>
    public const string Default = "Default";

    private static string[] names_ = { Default };

    public static IReadOnlyList<string> Names => names_;

    /// <summary>The layer a new canvas draws on.</summary>
    public static string CanvasLayer { get; private set; } = Default;

    /// <summary>The layer a new particle system draws on.</summary>
    public static string ParticleLayer { get; private set; } = Default;

    /// <summary>Sets the layers, back to front, and the ones new canvases and particle systems draw on.</summary>
    public static void Register(IReadOnlyList<string> backToFront, string canvasLayer = Default, string particleLayer = Default)
    {
        names_ = backToFront.ToArray();
        CanvasLayer = canvasLayer;
        ParticleLayer = particleLayer;
    }

    public static int IndexOf(string name)
    {
        var names = names_;
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        return 0;
    }
}
