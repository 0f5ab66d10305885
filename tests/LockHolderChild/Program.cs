using Engine;

// Usage: LockHolderChild <folder>. Takes the folder's lock as a running game does, prints what it
// found ("Held", "Busy" or "Unavailable") and, when it holds the lock, waits until it is killed.
if (args.Length != 1) { Console.Error.WriteLine("usage: LockHolderChild <folder>"); return 2; }
var outcome = DataFolderLock.TryAcquire(args[0], out var held, out _);
Console.WriteLine(outcome);
Console.Out.Flush();
if (held == null) return 1;
Thread.Sleep(Timeout.Infinite);
GC.KeepAlive(held);
return 0;
