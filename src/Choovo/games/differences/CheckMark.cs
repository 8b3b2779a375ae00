using System.Collections;

using Choovo.Games.Differences;

namespace Differences
{
    /// <summary>One of the two marks of a difference, one in each picture, linked as a pair. Hidden
    /// until found; a press on either shows both with a pop and a chime. While the difference is
    /// unfound, the mark whose random wait ends first sparkles a hint on both and restarts the other's wait.</summary>
    public class CheckMark : Component
    {
        public GameObject pair;
        public GameObject controller;
        public Controller control;
        public bool check;
        public Prefab particleEmitter;
        /// <summary>The current hint delay in seconds, a whole number from 20 to 59.</summary>
        public float randomNumber;

        public const int FirstHint = 20, LastHintExclusive = 60;
        /// <summary>How long a hint's sparkles twinkle, from the first to the last one gone.</summary>
        public const float SparkleSeconds = 2.4f;

        CheckMark Twin => pair != null ? pair.GetComponent<CheckMark>() : null;

        protected override void Start()
        {
            var sr = GetComponent<SpriteRenderer>();
            if (sr != null) sr.enabled = false;
            control = controller != null ? controller.GetComponent<Controller>() : null;
            randomNumber = Random.Range(FirstHint, LastHintExclusive);
            StartCoroutine("ShowHint");
        }

        protected override void OnMouseDown()
        {
            if (check) return;
            var twin = Twin;
            Show(this);
            if (twin != null)
            {
                Show(twin);
                twin.GetComponent<Animator>()?.SetTrigger("Play");
            }
            GetComponent<AudioSource>()?.Play();
            GetComponent<Animator>()?.SetTrigger("Play");
            check = true;
            if (twin != null) twin.check = true;
            if (control != null) control.curDifferences++;
        }

        static void Show(CheckMark m)
        {
            var sr = m.GetComponent<SpriteRenderer>();
            if (sr != null) sr.enabled = true;
        }

        IEnumerator ShowHint()
        {
            yield return new WaitForSeconds(randomNumber);
            if (check) yield break;
            var twin = Twin;
            twin?.StopCoroutine("ShowHint");
            // Nobody has touched the screen for nearly a minute: nobody is there to be shown, and the screen
            // is about to rest (the sparkles would be over only after it had). The next wait begins instead.
            if (particleEmitter != null && Runtime.Current.Redraw.SecondsToStill > SparkleSeconds)
            {
                Instantiate(particleEmitter, transform.position, Quaternion.Identity);
                if (pair != null) Instantiate(particleEmitter, pair.transform.position, Quaternion.Identity);
            }
            twin?.StartCoroutine("ShowHint");
            randomNumber = Random.Range(FirstHint, LastHintExclusive);
            StartCoroutine("ShowHint");
        }
    }
}
