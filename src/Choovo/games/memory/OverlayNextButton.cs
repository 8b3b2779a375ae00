using Choovo.Games.Memory;

namespace Memory
{
    /// <summary>The next-level button of the level overlay: darkens while pressed; on release over it,
    /// raises the level and reloads this scene at once, without the fade.</summary>
    public class OverlayNextButton : General.PressTintButton
    {
        protected override void Act()
        {
            Controller.level += 1;
            SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
        }
    }
}
