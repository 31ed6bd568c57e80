using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Progress;

/// <summary>
/// The loading screen: a moment after it opens it loads the scene named in <see cref="nextlevel"/> in
/// the background (the gameplay scene when that is empty) and shows the load's progress on a bar and
/// as "LOADING n%". The engine's progress stops at 0.9 until the new scene takes over, so both are
/// stretched to reach their end there.
/// </summary>
public class Loading : Behaviour
{
    /// <summary>The scene the loading screen opens next; empty means "InGame". It keeps its value for the whole process.</summary>
    public static string nextlevel = "";

    /// <summary>The loading screen of the scene, set before its first frame.</summary>
    public static Loading? instance;

    private static Loading? _instance;

    public UiImage? fillBar;
    public UiText? progressTxt;

    /// <summary>The running background load, once <see cref="NextScene"/> has started it.</summary>
    public LoadOperation? AsyncOperationObj;

    /// <summary>The bar's last fill value.</summary>
    public float progressScaleValue;

    /// <summary>The loading screen of the running scene, found on first use.</summary>
    public static Loading? Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed) _instance = World.Current?.FindObjectOfType<Loading>();
            return _instance;
        }
    }

    protected override void OnStart()
    {
        instance = this;
        Invoke(NextScene, 0.1f);
        progressScaleValue = 0f;
        if (string.IsNullOrEmpty(nextlevel)) nextlevel = "InGame";
    }

    protected override void OnFrame()
    {
        if (AsyncOperationObj == null) return;
        float p = AsyncOperationObj.Progress;
        progressScaleValue = Mathf.Clamp01(p * 1.15f);
        if (fillBar != null) fillBar.FillAmount = progressScaleValue;
        if (progressTxt != null) progressTxt.Text = "LOADING " + Percent(p) + "%";
    }

    /// <summary>Starts the background load of <see cref="nextlevel"/>; it activates as soon as it is ready.</summary>
    public void NextScene() => AsyncOperationObj = World.Scenes.LoadAsync(nextlevel);

    /// <summary>The number the text shows for progress <paramref name="p"/>: p × 111.5 to the nearest whole number, halves to even.</summary>
    internal static int Percent(float p) => (int)Math.Round(p * 100.0 * 1.115, MidpointRounding.ToEven);
}
