/// <summary>A <see cref="RedBarrier"/> at a way out.</summary>
public class RedBarrierExit : RedBarrier
{
}
