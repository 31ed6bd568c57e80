using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Tweens;
using Orchard.Engine.UI;

namespace Orchard.Progress;

/// <summary>Gives its button a short punch of scale on every click, on top of the button's own actions.</summary>
public class ButtonPunchScale : Behaviour
{
    public UiButton? myButton;

    protected override void OnStart()
    {
        myButton = GetComponent<UiButton>();
        if (myButton != null) myButton.OnClick += TaskOnClick;
    }

    public void TaskOnClick() => Tween.PunchScale(myButton?.Object ?? Object, new Vector3(0.5f, 0.5f, 0f), 0.3f);
}
