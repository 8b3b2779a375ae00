using Choovo.Games.TicTacToe;

namespace TicTacToe
{
    /// <summary>One cell: takes the child's press, starts its mark's animation, and hands the turn on when
    /// the animation reports the mark drawn.</summary>
    public class Button : Component
    {
        public GameObject Controller;
        public bool occupied;
        public int occupiedBy;
        public Animator tic;
        public AudioClip crossAudio;
        public AudioClip circleAudio;
        Controller control;

        protected override void Start()
        {
            tic = GetComponent<Animator>();
            control = Controller?.GetComponent<Controller>();
        }

        protected override void OnMouseDown()
        {
            var c = control;
            if (c == null || occupied || c.win) return;
            if (c.playerTurn && !c.aiTurn && c.canPlay)
            {
                SFXPlayer.PlayClipAt(crossAudio, transform.position, 1f);
                occupiedBy = 1;
                occupied = true;
                tic?.SetTrigger("Cross");
            }
            else if (!c.playerTurn && c.multiplayer && c.canPlay)
            {
                // The second child's circle is heard at full volume whatever the effects volume is.
                OneShotAudio.PlayClipAtPoint(circleAudio, transform.position, 1f);
                occupiedBy = 2;
                occupied = true;
                tic?.SetTrigger("Circle");
            }
            else return;
            c.canPlay = false;
        }

        /// <summary>Called by the cell's animation once the cross is drawn.</summary>
        public void CrossMove()
        {
            var c = control;
            if (c == null) return;
            c.playerTurn = false;
            c.CheckScore();
            if (c.multiplayer || c.win) c.canPlay = true;
            else
            {
                c.aiTurn = true;
                c.vrouw?.SetTrigger("Play");
            }
        }

        /// <summary>Called by the cell's animation once the circle is drawn.</summary>
        public void CircleMove()
        {
            var c = control;
            if (c == null) return;
            c.playerTurn = true;
            c.canPlay = true;
            c.CheckScore();
        }
    }
}
