using Orchard.Engine;
using Orchard.Progress;

namespace Orchard.Game;

/// <summary>Activates the bow the player chose and forwards the shoot control's events to it.</summary>
public class CurrentGunSwitch : Behaviour
{
    public static CurrentGunSwitch? _instance;

    /// <summary>The bow models; index = saved bow number − 1.</summary>
    public SceneObject[] guns = [];

    public SceneObject? currentGun;
    public Gun? _gunInstance;

    protected override void OnActivate()
    {
        GameData.SetDefault("SelectedBow", 1);
        SetCurrentBow();
    }

    protected override void OnStart() => _instance = this;

    /// <summary>Shows the saved bow and hides the others; the bow store calls it after a change.</summary>
    public void SetCurrentBow()
    {
        if (guns.Length == 0) return;
        foreach (SceneObject gun in guns) gun.SetActive(false);
        int index = GameData.GetSelectedBow() - 1;
        if (index < 0 || index >= guns.Length)
        {
            Log.Warning($"Saved bow {index + 1} does not exist; showing bow 1");
            index = 0;
        }
        currentGun = guns[index];
        currentGun.SetActive(true);
        _gunInstance = currentGun.GetComponent<Gun>();
    }

    public void OnPress() => _gunInstance?.onPress();

    public void OnRelease() => _gunInstance?.onRelease();

    public void Shoot() => _gunInstance?.Shoot();
}
