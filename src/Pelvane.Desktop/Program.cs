Console.WriteLine("Pelvane");
