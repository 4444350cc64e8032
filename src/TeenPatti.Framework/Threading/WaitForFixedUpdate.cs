namespace TeenPatti.Framework.Threading;

/// <summary>Yielded by a coroutine: resume after the next fixed-rate step's callbacks.</summary>
public sealed class WaitForFixedUpdate
{
}
