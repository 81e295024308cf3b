using Engine;

namespace Tessara;

public sealed partial class Appearence
{
    /// <summary>Disposes the controllers, each back to its pool, in the order render, physics, animation, movement, attach.</summary>
    public void ResetPeripheralController()
    {
        if (RenderCtl is not null)
        {
            RenderCtl.Dispose();
            RenderCtl = null;
        }
        if (PhysicsCtl is not null)
        {
            PhysicsCtl.Dispose();
            PhysicsCtl = null;
        }
        if (AnimCtl is not null)
        {
            AnimCtl.Dispose();
            AnimCtl = null;
        }
        if (MoveCtl is not null)
        {
            MoveCtl.Dispose();
            MoveCtl = null;
        }
        if (AttachCtl is not null)
        {
            AttachCtl.Dispose();
            AttachCtl = null;
        }
    }

    /// <summary>Ends the object: its load record and controllers go, and its scene object is destroyed at the end of the frame.</summary>
    public void Destory()
    {
        IsLoadDone = false;
        AppearenceLoadParam = null;
        _chain?.Cancel();
        ResetPeripheralController();
        LoaderMgr.DestorySync(gameObject, 0f);
    }

    /// <summary>Destroys the skeleton instance and gives back the reference its template's load took.</summary>
    private void DropSkeleton()
    {
        LoaderMgr.DestroyAndRelease(SkeletonRoot, _skeletonAddress);
        SkeletonRoot = null;
        _skeletonAddress = null;
    }

    protected override void OnDestroy()
    {
        _moveTransform = null;
        AppearenceLoadParam = null;
        _chain?.Cancel();
        DropSkeleton();
        _update = null;
        Action? destroyed = _onDestroy;
        _onDestroy = null;
        destroyed?.Invoke();
        ResetPeripheralController();
    }
}
