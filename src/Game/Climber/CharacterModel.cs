using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Climber;

/// <summary>The root of a character's visual model: the parts the climber poses. No behaviour of its own.</summary>
public sealed class CharacterModel : Component
{
    public GameObject armLeft = null!;
    public GameObject armRight = null!;
    public GameObject handle = null!;
    public GameObject axe = null!;
}
