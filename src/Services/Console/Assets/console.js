// "Select all" boxes of tables: a box with data-select-all="name" ticks every box named "name" in its form.
document.addEventListener("change", function (e) {
  var all = e.target.closest("[data-select-all]");
  if (!all) return;
  var boxes = all.form.querySelectorAll('input[type=checkbox][name="' + all.dataset.selectAll + '"]');
  boxes.forEach(function (box) { box.checked = all.checked; });
});
