using Chalkline.Engine;

namespace Chalkline.Game.Content;

/// <summary>The game's own layers: what the hazards are sorted by and what a hack or stun ray looks for.</summary>
public static class GameLayers
{
    public const int Laser = 8;
    public const int Detector = 9;
    public const int Detector2 = 10;
    public const int Policeman = 11;
    public const int Wall = 12;

    /// <summary>Names the layers with the engine; done by the game's set-up, safe to repeat.</summary>
    public static void Register()
    {
        Layers.Name(Laser, "Laser");
        Layers.Name(Detector, "Detector");
        Layers.Name(Detector2, "Detector2");
        Layers.Name(Policeman, "Policeman");
        Layers.Name(Wall, "Wall");
    }
}
