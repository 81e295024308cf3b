namespace Tessara;

/// <summary>
/// The framework-wide result code. Completion callbacks pass it as a plain 32-bit integer: 0 is success, and every
/// failure has bit 16 set. Chain runners treat anything but 0 as a failure, <see cref="SKIP"/> included.
/// </summary>
public enum LocalCode : int
{
    SUCCESS = 0,
    SKIP = 1,
    FAILED = 0x10000,
    CANCELED,
    TIMEOUT,
    PATH_NOT_FOUND,
    OBJECT_CAST_ERR,
    INVALID_ARG,
    INVALID_RES_NAME,
    INVALID_JSON,
    PKG_OUT_OF_DATE,
    NEED_RESTART,
    NO_PATCHER_VALID,
    ASSET_FAULT,
    ASSET_MISSING,
    ASSET_READ_FATAL,
    NET_FAILED,
    EXCEPTION_IN_THREAD,
    INSTEAD,
    INVALID_TRANSITION,
    BREAK,
    CONDITION_NOT_MET,
}
