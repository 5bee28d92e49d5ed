using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Halden.Core.Base;

internal static class Activation
{
    /// <summary>
    /// <c>new T()</c> that lets the constructor's own exception reach the caller; the generic
    /// <c>new()</c> constraint otherwise wraps it in a <see cref="TargetInvocationException"/>.
    /// </summary>
    public static T Create<T>() where T : new()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(wrapped.InnerException);
            throw;
        }
    }
}
