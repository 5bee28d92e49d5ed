using Halden.Boot;

[assembly: AssemblyLoadOrder(AssemblyLoadOrder.ORDER_ENTRANCE)]
