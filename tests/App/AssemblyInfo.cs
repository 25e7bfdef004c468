// Most classes drive the app as a child process (each window class on its own Xvfb), so they run side by side;
// a few at a time, as the machine also renders their windows. Those that run the engine here share its global
// state and run one at a time (see InProcess), and so do those that need the app to keep up with the wall clock
// (see RealTime).
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
