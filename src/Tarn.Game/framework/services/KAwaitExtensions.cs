/*
 * Makes WaitForMainThread awaitable, since await accepts a GetAwaiter extension method.
 */
namespace Tarn;

public static class KAwaitExtensions
{
    public static KMainThreadAwaiter GetAwaiter(this WaitForMainThread instruction) => new(instruction);
}
