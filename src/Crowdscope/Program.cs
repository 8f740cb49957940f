Console.WriteLine("crowdscope");
