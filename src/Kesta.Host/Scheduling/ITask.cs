/// <summary>Marker for anything a script can hand to a batch as a unit of work.</summary>
public interface ITask
{
}
