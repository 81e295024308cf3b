/*
 * Checks the state machine address of a load chain, loads it asynchronously and hands the result
 * code to chain.Report, without binding the asset to an animator.
 */
using Engine;

namespace Tessara;

public sealed partial class Appearence
{
    /// <summary>Step 2: the animation state machine the record names is checked and loaded; no address means no animator.</summary>
    private static void StepAnimation(LoadChain chain)
    {
        string? address = chain.P.animCtlPath;
        if (string.IsNullOrEmpty(address))
        {
            chain.Report((int)LocalCode.SUCCESS);
            return;
        }
        // The ordinal match is case-sensitive: "a.Controller" is refused before any load starts.
        if (!address.EndsWith(".controller", StringComparison.Ordinal))
        {
            ULogger.Error(0, "Appearence animator only support *.controller file!");
            chain.Report((int)LocalCode.INVALID_ARG);
            return;
        }
        Appearence owner = chain.Owner;
        LoaderMgr.LoadAsync(address, LoaderMgr.Channel.Appearence, chain.P.prio, (code, _) =>
        {
            // Cancel has already reported CANCELED for the waiting step, so a late load only gives
            // back its reference.
            if (chain.Ended)
            {
                if (code == 0) LoaderMgr.ReleaseAsset(address);
                return;
            }
            if (code != 0) ULogger.Error(0, "appearence {0} LoadAnimator faild", owner.name);
            chain.Report(code);
        });
    }
}
