// Test helper for the preference file: writes two alternating states as fast as it can, until it
// is killed. The test kills it at random moments and checks that the file always holds one of them.
using Quadfall.Desktop;
using Quadfall.PrefsWriter;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Quadfall.PrefsWriter FILE");
    return 2;
}
var store = new FilePreferenceStore(args[0]);
for (long i = 0; ; i++)
{
    bool even = i % 2 == 0;
    store.SetString("payload", even ? PrefsWriterValues.Even : PrefsWriterValues.Odd);
    if (i == 1) Console.Out.WriteLine("ready"); // both states have been on the disk once
    Console.Out.Flush();
}
