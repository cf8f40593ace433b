using System.Collections;
using Nightstep.Engine;
using Nightstep.Engine.Scenes;

namespace StandardAssets;

public sealed partial class LoadScript
{
    /// <summary>
    /// Prepares the game scene in the background while the loading scene shows, held at 90 % and not shown,
    /// and lets it in after the closing fade. The background load starts when the opening fade from black
    /// completes; if the load operations end first (the closing fade then replaces the opening one, whose
    /// completion never runs), <see cref="Load"/> starts it itself. Activation is allowed once the closing
    /// fade is black, and the scene comes in as soon as it is ready; so the game scene is always loaded and
    /// always activated, whichever of the two fades and the load finishes first.
    /// </summary>
    public sealed class AsyncLoad : Behaviour
    {
        /// <summary>The background load of the game scene, once started.</summary>
        public SceneLoadOperation? asyncLoad;

        Action? load;
        Action? beginBackgroundLoad;
        Action? activate;

        protected override void OnCreated()
        {
            Log.Info("SA: Loading async");
            load = Load;
            beginBackgroundLoad = BeginBackgroundLoad;
            activate = Activate;
            Subscribe(load, this);
        }

        protected override void OnStart() => FadeScript.StartFade(false, beginBackgroundLoad);

        void BeginBackgroundLoad()
        {
            if (asyncLoad is not null) return;
            StartRoutine(LoadInBackground());
        }

        IEnumerator LoadInBackground()
        {
            var op = Runtime.Scenes.LoadSceneAsync(GameSceneIndex);
            op.AllowSceneActivation = false;
            asyncLoad = op;
            while (!op.IsDone) yield return null;
        }

        protected override void OnLateFrame()
        {
            if (asyncLoad is { } op) loadProgress = MathF.Min(1f, op.Progress / 0.9f);
        }

        /// <summary>Makes sure the background load runs, fades to black, then lets the prepared scene in.</summary>
        public void Load()
        {
            BeginBackgroundLoad();
            FadeScript.StartFade(true, activate);
        }

        void Activate()
        {
            if (asyncLoad is { } op) op.AllowSceneActivation = true;
            EventScript.LoadSceneFinished();
        }

        protected override void OnDestroyed()
        {
            if (load is not null) Unsubscribe(load);
        }
    }
}
