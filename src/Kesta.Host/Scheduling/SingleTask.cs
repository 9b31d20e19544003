/*
 * Concrete BaseTask that adds no behaviour; a null routine fails only when run.
 */
using System.Collections;

public class SingleTask : BaseTask
{
    public SingleTask(IEnumerator? task)
        : base(task)
    {
    }
}
