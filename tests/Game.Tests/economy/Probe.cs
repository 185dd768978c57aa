/*
 * Prints how an encoded inventory looks to the NRBF decoder, next to what Decode reads back from
 * the same bytes. Dump walks from the root record through the item list to its backing array. It
 * asserts nothing, so it fails only when a call throws.
 */
using System.Formats.Nrbf;
using Xunit.Abstractions;
public class Probe(ITestOutputHelper output)
{
    [Fact]
    public void Dump()
    {
        var data = new ItemData();
        data.Items.Add(new Item(ItemType.Coin, 0, 300));
        data.Items.Add(new Item(ItemType.Pet, 3, 1));
        data.Items.Add(new Item(ItemType.Pet, 7, 1));
        data.NonConsumableTypes.Add(ItemType.Pet);
        byte[] bytes = InventoryRecordFormat.Encode(data);
        ClassRecord root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        output.WriteLine(root.TypeName.FullName + " | " + root.TypeName.AssemblyQualifiedName + " " + root.RecordType);
        var items = root.GetClassRecord("Items")!;
        output.WriteLine(items.TypeName.FullName + " | " + items.TypeName.AssemblyQualifiedName + " " + items.RecordType);
        // A List keeps its elements in the _items array, which can be longer than the list.
        var arr = items.GetSerializationRecord("_items")!;
        output.WriteLine(arr.GetType() + " " + arr.TypeName.FullName + " " + arr.RecordType);
        var back = InventoryRecordFormat.Decode(bytes);
        output.WriteLine(string.Join(",", back.Items) + " " + string.Join(",", back.NonConsumableTypes));
    }
}
