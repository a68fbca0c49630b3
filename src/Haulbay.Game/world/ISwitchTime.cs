/// <summary>
/// A city object with a day look and a night look (lit windows, glowing lamps). With
/// <c>useDelay</c> the object switches by itself a random 1 to 5 seconds later, so a street
/// lights up one object at a time; without it, at once.
/// </summary>
public interface ISwitchTime
{
    void SetNight(bool useDelay);

    void SetDay(bool useDelay);
}
