// The level record lives inside the game state; the alias lets the rest of the game name it plainly.
global using LevelsInGame = Quillora.Game.State.Game_Manager.LevelsInGame;

namespace Quillora.Game.State;

public partial class Game_Manager
{
    /// <summary>Progress of one level and the surface its tube wears.</summary>
    [Serializable]
    public class LevelsInGame
    {
        public int level;
        public int isPassed;
        public int score;
        public int stars;
        public Material? material;
    }
}
