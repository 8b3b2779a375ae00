/*
 * Plays a particle system for a limited time: StartParticle sets it going, then Update sums frame
 * time while playing is set and cuts emission at the limit, unless StopParticle does so sooner.
 */
using Choovo.Games.Tangram;
using Choovo.Shell;

namespace Tangram
{
    /// <summary>A particle effect that stops emitting by itself after a while.</summary>
    public class ParticleController : Component
    {
        /// <summary>
        /// Seconds of play before emission is cut; 0 turns the limit off, so only StopParticle ends
        /// it.
        /// </summary>
        public float stopAfterTime;
        public float timer;
        public ParticleSystem system;
        public bool playing;

        protected override void Awake() => system = GetComponent<ParticleSystem>();

        public void StartParticle()
        {
            // Covers a call that comes before Awake has filled the field.
            system ??= GetComponent<ParticleSystem>();
            system?.Play();
            playing = true;
        }

        public void StopParticle()
        {
            if (system != null) system.emissionRate = 0f;
            playing = false;
        }

        protected override void Update()
        {
            if (stopAfterTime == 0f || !playing) return;
            timer += Time.deltaTime;
            if (timer >= stopAfterTime)
            {
                timer = 0;
                playing = false;
                if (system != null) system.emissionRate = 0f;
            }
        }
    }
}

namespace Tangram
{
}
