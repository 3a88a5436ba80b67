// Every test of this assembly ends with the process as it found it, or holds a test-state scope that restores it.
[assembly: MahjongTamberlo.Tests.LeavesNoProcessState]
