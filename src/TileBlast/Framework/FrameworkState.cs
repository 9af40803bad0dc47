using TileBlast.Framework.Tasks;
using TileBlast.Framework.Views.Adaptation;

namespace TileBlast.Framework;

/// <summary>Puts the framework's process-wide state back to its start (a full restart, or a test).</summary>
public static class FrameworkState
{
    /// <summary>
    /// Forgets every singleton (the model registry among them), the facades and their window factory, empties the top-tip queue and resets
    /// the process-wide flags. Scene objects such as the timer manager belong to the engine's reset.
    /// </summary>
    public static void Reset()
    {
        // The facades' one-time start fills the model registry: kept facades would leave the new registry empty.
        Player.Sync.UserInfoSync.Detach();
        Startup.ShellFacade.ClearInstance();
        Startup.HallFacade.ClearInstance();
        Startup.GameFacade.ClearInstance();
        Startup.GameFacade.InstanceScene = null;
        AppFacade.ResetWindows();
        Singletons.ForgetAll();
        TopTipWindowTaskHelper.ClearAllTask();
        VmConst.ResetProcessFlags();
        CameraHelper.Reset();
        Hall.Return.HallReturnSteps.Reset();
        Monetisation.Purchase.ChargeHelper.ResetInstance();
        Monetisation.Purchase.HallSaleActivityBtn.endTime = 0;
        Monetisation.Purchase.HallSaleActivityBtn.product = null;
    }
}
