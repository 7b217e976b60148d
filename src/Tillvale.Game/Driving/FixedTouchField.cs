using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;

namespace Tillvale.Game.Driving;

/// <summary>The look panel of the farm: the drag of the pointer holding it turns the first-person player's view.</summary>
public sealed class FixedTouchField : TouchField
{
    public WalkerLook? mouseLook;

    protected override void Awake() => FindLook();

    protected override void Update()
    {
        base.Update();
        // The player may be built after the panel; look for it until it is there.
        if (mouseLook is null) FindLook();
        if (Pressed && mouseLook is not null) mouseLook.LookDelta = TouchDist;
    }

    private void FindLook() => mouseLook = Engine.FindWithTag(DisabledResetSlider.PlayerTag)?.GetComponent<FirstPersonWalker>()?.Look;
}
