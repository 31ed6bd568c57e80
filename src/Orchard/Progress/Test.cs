using Orchard.Engine;
using Orchard.Engine.Tweens;
using Orchard.Engine.UI;

namespace Orchard.Progress;

/// <summary>
/// A demonstration of value tweens: one counts <see cref="num"/> up towards <see cref="target"/>, a step
/// per tick, the other eases <see cref="exampleInt"/> from 10 to 100 and logs each value.
/// </summary>
public class Test : Behaviour
{
    public UiText? txt;
    public UiText? txt2;
    public int num;
    public int target = 33;
    public int exampleInt;

    protected override void OnStart()
    {
        exampleInt = 10;
        Tween.ValueTo(Object, 0f, target, 1f, _ => changeMotionBlur());
        Tween.ValueTo(Object, exampleInt, 100f, 1f, value => tweenOnUpdateCallBack((int)value), EaseType.EaseOutQuad);
    }

    public void tweenOnUpdateCallBack(int newValue)
    {
        exampleInt = newValue;
        Log.Info(exampleInt.ToString());
    }

    public void changeMotionBlur()
    {
        if (num < target) num++;
        if (txt != null) txt.Text = num.ToString();
        if (txt2 != null) txt2.Text = target.ToString();
    }
}
