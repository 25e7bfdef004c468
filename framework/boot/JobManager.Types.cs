namespace KeltraEngine;

public partial class JobManager
{
    public enum EJobState
    {
        /// <summary>Registered, not yet enabled: it never starts and always counts as unfinished.</summary>
        NULL = 0,
        WAITING_TO_START = 1,
        RUNNING = 2,
        /// <summary>The job reports finished but a dependency has not finished.</summary>
        WAITING_TO_FINISH = 3,
        FINISHED = 4,
    }

    public interface IOwner
    {
        string _pName { get; }

        /// <summary>While false no job starts.</summary>
        bool _pCanStartJobs { get; }
    }

    public interface IJob
    {
        string _pName { get; }

        /// <summary>True when the job has actually started; false asks again next pass.</summary>
        bool Start();

        void Update();

        bool _pIsFinished { get; }
    }

    /// <summary>The manager's record of one job.</summary>
    public sealed class JobData
    {
        internal EJobState _state = EJobState.NULL;
        internal readonly List<JobData> _dependencies = new();

        /// <summary>Why the job is to fail at its next turn (a dependency cycle found while it was added); null otherwise.</summary>
        internal string? _pendingFailure;

        internal bool _failed;

        public EJobState _pState => _state;

        /// <summary>The job threw, sat in a dependency cycle or waited for a job that failed; it is FINISHED and never runs again.</summary>
        public bool _pHasFailed => _failed;

        internal JobData? FailedDependency()
        {
            foreach (var dep in _dependencies)
                if (dep._failed) return dep;
            return null;
        }

        public IReadOnlyList<JobData> _pDependencies => _dependencies;

        public bool _pHasUnfinishedDependencies
        {
            get
            {
                foreach (var dep in _dependencies)
                    if (dep._state != EJobState.FINISHED) return true;
                return false;
            }
        }
    }
}
