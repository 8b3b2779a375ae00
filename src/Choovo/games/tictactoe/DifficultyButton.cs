using Choovo.Games.TicTacToe;

namespace TicTacToe
{
    /// <summary>One choice of opponent strength; a press starts the game against the device at that strength.</summary>
    public class DifficultyButton : Component
    {
        public GameObject Controller;
        public int difficulty;
        Controller control;

        protected override void Start()
        {
            control = Controller?.GetComponent<Controller>();
            if (control != null && control.multiplayer) control.RemoveDifficultyButtons();
        }

        protected override void OnMouseDown()
        {
            if (control == null) return;
            control.RemoveDifficultyButtons();
            control.difficulty = difficulty;
            control.StartGame();
        }
    }
}
