namespace Engine.Entities;

/// <summary>A unit of work run once on a worker thread.</summary>
public interface IJob
{
    void Execute();
}

/// <summary>Work run once per index, batches of indices spread over the worker threads.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
