// Window tests share one display and one sound device: run them one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
