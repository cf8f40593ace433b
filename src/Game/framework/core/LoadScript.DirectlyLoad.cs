using Nightstep.Engine;

namespace StandardAssets;

public sealed partial class LoadScript
{
    /// <summary>
    /// Loads the game scene at once at the end of loading: the loading scene fades in from black, and when the
    /// load operations are done it fades to black and the game scene replaces it.
    /// </summary>
    public sealed class DirectlyLoad : Behaviour
    {
        static readonly Action LoadGameScene = static () =>
        {
            SA.LoadScene(GameSceneIndex);
            EventScript.LoadSceneFinished();
        };

        Action? load;

        protected override void OnCreated()
        {
            load = Load;
            Subscribe(load, this);
            loadProgress = 1f;
            SA.Hide.Log("Load direct");
        }

        protected override void OnStart() => FadeScript.StartFade(false, null);

        /// <summary>Fades to black, then loads the game scene.</summary>
        public void Load() => FadeScript.StartFade(true, LoadGameScene);

        protected override void OnDestroyed()
        {
            if (load is not null) Unsubscribe(load);
        }
    }
}
