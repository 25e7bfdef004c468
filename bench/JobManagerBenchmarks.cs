using BenchmarkDotNet.Attributes;
using KeltraEngine;

namespace Forecourt.Bench;

/// <summary>One pass of the boot-job runner over 200 jobs, half running and half waiting on them; a pass must allocate nothing.</summary>
[MemoryDiagnoser]
public class JobManagerBenchmarks
{
    sealed class EndlessJob(string name) : JobManager.IJob
    {
        public string _pName => name;
        public bool Start() => true;
        public void Update() { }
        public bool _pIsFinished => false;
    }

    JobManager _manager = null!;

    [Params(200)]
    public int Jobs;

    [GlobalSetup]
    public void Setup()
    {
        _manager = new JobManager();
        var running = new List<JobManager.IJob>();
        for (int i = 0; i < Jobs; i++)
        {
            var job = new EndlessJob("job " + i);
            _manager.RegisterJob(job, enable: true);
            if (i % 2 == 0) running.Add(job);
            else _manager.AddDependency(job, running[^1]);
        }
        _manager.Update();
    }

    [Benchmark]
    public void Pass() => _manager.Update();
}
