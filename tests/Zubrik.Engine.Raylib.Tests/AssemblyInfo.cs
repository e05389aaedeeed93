// Serial: these tests open the one native window, the real sound device and the process-wide
// native library, none of which two tests can hold at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
