/*
 * None is the zero value, so an unset status reads as still running.
 */
namespace Kesta.Content;

public enum HandleStatus
{
    /// <summary>Still running.</summary>
    None,
    Succeeded,
    Failed,
}
