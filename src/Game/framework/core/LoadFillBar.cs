using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace StandardAssets;

/// <summary>
/// The loading scene's progress bar. From its first frame it holds the load operation "Fill Bar", so the game
/// scene does not come before the bar has visibly filled; 0.1 s later it starts filling in real time
/// (0.5 × t³ of the way, times the load progress), and releases the operation when full. With the black loading
/// style it releases at that point and shows nothing. A bar without its fill image takes no operation.
/// </summary>
public sealed class LoadFillBar : Behaviour
{
    /// <summary>Seconds from the bar's first frame to the start of filling.</summary>
    public const float StartDelay = 0.1f;

    public static LoadFillBar? loadFillBar;

    /// <summary>Copied from the settings when filling starts.</summary>
    public LoadingType loadType;
    public Image? fillImage;
    public bool startFill;
    public float time;

    protected override void OnCreated()
    {
        loadFillBar = this;
        if (fillImage is null)
        {
            Log.Error("SA: Set fillImage in Load Scene.", SceneObject);
            Enabled = false;
            return;
        }
        fillImage.FillAmount = 0f;
    }

    protected override void OnStart()
    {
        LoadScript.AddLoadOperation(true, "Fill Bar");
        StartRoutine(SA.Timer(StartDelay, Now));
    }

    /// <summary>Starts filling (or, with the black style, finishes at once).</summary>
    public void Now()
    {
        if (SA.Settings.loadSettings.loadingStyle == LoadingStyle.black)
        {
            FillFinished();
            return;
        }
        SA.Hide.Log("Start Load");
        startFill = true;
        loadType = SA.Settings.loadSettings.loadingType;
    }

    protected override void OnLateFrame()
    {
        if (!startFill || fillImage is null) return;
        if (loadType == LoadingType.directly)
        {
            Fill(fillImage);
            if (fillImage.FillAmount == 1f)
            {
                SA.Hide.Log("Load Bar Finished");
                FillFinished();
                return;
            }
        }
        if (loadType == LoadingType.async && LoadScript.loadProgress == 1f)
        {
            Fill(fillImage);
            if (fillImage.FillAmount == 1f)
            {
                Log.Debug("LoadBarFinished()");
                FillFinished();
            }
        }
    }

    void Fill(Image image)
    {
        time += Clock.UnscaledDeltaTime;
        image.FillAmount = Math.Clamp(0.5f * time * time * time, 0f, 1f) * LoadScript.loadProgress;
    }

    /// <summary>Releases the bar's load operation and switches the bar off.</summary>
    public void FillFinished()
    {
        LoadScript.AddLoadOperation(false, "Fill Bar");
        Enabled = false;
    }
}
